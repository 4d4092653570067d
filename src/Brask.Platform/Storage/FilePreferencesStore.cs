using System.Text.Encodings.Web;
using System.Text.Json;

namespace BraskGame.Platform;

/// <summary>
/// Preferences in one JSON file, an object of string values. The file is read once, at
/// construction; <see cref="Flush"/> rewrites it whole and atomically. A file that cannot be read
/// gives an empty store and stays on disk untouched until the next flush replaces it.
/// </summary>
public sealed class FilePreferencesStore : IPreferencesStore
{
    public const string FileName = "preferences.json";

    private static readonly JsonWriterOptions writerOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = true,
    };

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly object gate = new();

    public FilePreferencesStore(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }

    /// <summary>The user's data directory, where the preferences file lives by default.</summary>
    public static string DefaultDirectory() => UserDataDirectory.Current();

    public static string DefaultPath() => Path.Combine(DefaultDirectory(), FileName);

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public void SetString(string key, string value)
    {
        lock (gate) values[key] = value ?? "";
    }

    public void DeleteKey(string key)
    {
        lock (gate) values.Remove(key);
    }

    /// <summary>Writes every value to the file; a failure is logged and the values stay in memory.</summary>
    public void Flush()
    {
        lock (gate)
        {
            try
            {
                AtomicFile.Write(FilePath, WriteValues);
            }
            catch (Exception failure)
            {
                Log.Warning("Preferences could not be saved to " + FilePath + ": " + failure.Message);
            }
        }
    }

    private void Load()
    {
        byte[] content;
        try
        {
            if (!File.Exists(FilePath)) return;
            content = File.ReadAllBytes(FilePath);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Preferences could not be read from " + FilePath + ": " + failure.Message);
            return;
        }
        if (!TryParse(content, values, out var problem))
        {
            values.Clear();
            Log.Warning("Preferences file " + FilePath + " is damaged and was not loaded: " + problem);
        }
    }

    private static bool TryParse(byte[] content, Dictionary<string, string> into, out string problem)
    {
        try
        {
            using var document = JsonDocument.Parse(WithoutByteOrderMark(content));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the top level is not an object";
                return false;
            }
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String)
                {
                    problem = "a value is not a string";
                    return false;
                }
                into[member.Name] = member.Value.GetString()!;
            }
            problem = "";
            return true;
        }
        catch (Exception failure) when (failure is JsonException or InvalidOperationException)
        {
            problem = failure.Message;
            return false;
        }
    }

    private static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] content) =>
        content.AsSpan().StartsWith("\uFEFF"u8) ? content.AsMemory(3) : content;

    private void WriteValues(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, writerOptions);
        writer.WriteStartObject();
        foreach (var key in values.Keys.Order(StringComparer.Ordinal))
        {
            writer.WriteString(key, values[key]);
        }
        writer.WriteEndObject();
    }
}
