using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// The Inter typeface's regular and bold TrueType files. They ship inside the font package's
/// assembly, which this assembly embeds: its resource bundle is an index of path, offset and size,
/// then the files. The assembly is only read, never loaded.
/// </summary>
public static class InterFontFiles
{
    private const string EmbeddedAssembly = "Fonts/Avalonia.Fonts.Inter.dll";
    private const string BundleName = "!AvaloniaResources";
    private static readonly Lazy<byte[]> bundle = new(ReadBundle);
    private static readonly Lazy<TrueTypeFile> regular = new(() => new TrueTypeFile(Read("/Assets/Inter-Regular.ttf")));
    private static readonly Lazy<TrueTypeFile> bold = new(() => new TrueTypeFile(Read("/Assets/Inter-Bold.ttf")));

    public static TrueTypeFile Regular => regular.Value;

    public static TrueTypeFile Bold => bold.Value;

    public static byte[] Read(string path)
    {
        using var reader = new BinaryReader(new MemoryStream(bundle.Value), Encoding.UTF8);
        int indexLength = reader.ReadInt32();
        int version = reader.ReadInt32();
        if (version != 2) throw new InvalidDataException($"Unknown font bundle index version {version}.");
        int count = reader.ReadInt32();
        for (int i = 0; i < count; i++)
        {
            string entryPath = reader.ReadString();
            int offset = reader.ReadInt32();
            int size = reader.ReadInt32();
            if (entryPath != path) continue;
            reader.BaseStream.Position = 4 + indexLength + offset;
            var data = reader.ReadBytes(size);
            if (data.Length != size) throw new InvalidDataException($"{path} is cut short in the font bundle.");
            return data;
        }
        throw new FileNotFoundException($"{path} is not in the font bundle.");
    }

    private static byte[] ReadBundle()
    {
        using var embedded = typeof(InterFontFiles).Assembly.GetManifestResourceStream(EmbeddedAssembly)
            ?? throw new InvalidDataException($"{EmbeddedAssembly} is not embedded.");
        using var pe = new PEReader(embedded);
        var metadata = pe.GetMetadataReader();
        var resources = pe.PEHeaders.CorHeader?.ResourcesDirectory ?? throw new InvalidDataException("The font assembly has no resources.");
        foreach (var handle in metadata.ManifestResources)
        {
            var resource = metadata.GetManifestResource(handle);
            if (metadata.GetString(resource.Name) != BundleName) continue;
            var section = pe.GetSectionData(resources.RelativeVirtualAddress);
            var reader = section.GetReader((int)resource.Offset, resources.Size - (int)resource.Offset);
            int length = reader.ReadInt32();
            return reader.ReadBytes(length);
        }
        throw new InvalidDataException($"The font assembly carries no {BundleName}.");
    }
}
