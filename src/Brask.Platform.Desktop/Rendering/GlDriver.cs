using System.Runtime.InteropServices;

namespace BraskGame.Platform.Desktop;

/// <summary>What the GL driver says of itself; read once a context is current.</summary>
internal static unsafe class GlDriver
{
    private const uint RendererName = 0x1F01;
    private const uint Extensions = 0x1F03;
    private const uint ExtensionCount = 0x821D;
    private static readonly Lazy<bool> software = new(ReadSoftware);

    /// <summary>Whether pictures are drawn by the CPU (Mesa's llvmpipe, softpipe or swrast).</summary>
    public static bool IsSoftwareRasterizer => software.Value;

    /// <summary>Whether the context lists <paramref name="extension"/> (core versions list the extensions they took in).</summary>
    public static bool Supports(string extension)
    {
        var getIntegers = (delegate* unmanaged<uint, int*, void>)GlEntryPoints.Find("glGetIntegerv");
        var getStringAt = (delegate* unmanaged<uint, uint, byte*>)GlEntryPoints.Find("glGetStringi");
        if (getIntegers == null || getStringAt == null) return false;
        int count = 0;
        getIntegers(ExtensionCount, &count);
        for (uint i = 0; i < count; i++)
            if (Marshal.PtrToStringUTF8((IntPtr)getStringAt(Extensions, i)) == extension) return true;
        return false;
    }

    private static bool ReadSoftware()
    {
        var getString = (delegate* unmanaged<uint, byte*>)GlEntryPoints.Find("glGetString");
        if (getString == null) return false;
        string name = Marshal.PtrToStringUTF8((IntPtr)getString(RendererName)) ?? "";
        return name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("swrast", StringComparison.OrdinalIgnoreCase) || name.Contains("software", StringComparison.OrdinalIgnoreCase);
    }
}
