using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace BraskGame.Platform;

/// <summary>
/// Plain records to compact JSON and back by their public instance fields, under each field's
/// exact declared name, in declaration order. Properties are not part of a record's form.
/// Enumerations travel as integers; keys that match no field are ignored and missing keys keep
/// the value a new record starts with.
/// </summary>
public static class JsonFields
{
    private static readonly JsonSerializerOptions options = CreateOptions();

    public static string Write<T>(T record) => JsonSerializer.Serialize(record, options);

    /// <summary>
    /// Reads a record; never throws. Blank text gives false with an empty error; text that is not a
    /// JSON object of the record's shape gives false with the parser's message.
    /// </summary>
    public static bool TryRead<T>(string? text, [NotNullWhen(true)] out T? record, out string error)
        where T : class, new()
    {
        record = null;
        error = "";
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            record = JsonSerializer.Deserialize<T>(text, options);
        }
        catch (Exception failure) when (failure is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            error = failure.Message;
            return false;
        }
        if (record is null)
        {
            error = "The JSON value is null, not an object.";
            return false;
        }
        return true;
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var created = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { KeepFieldsOnly } },
        };
        created.MakeReadOnly();
        return created;
    }

    private static void KeepFieldsOnly(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object) return;
        for (var index = typeInfo.Properties.Count - 1; index >= 0; index--)
        {
            if (typeInfo.Properties[index].AttributeProvider is not FieldInfo) typeInfo.Properties.RemoveAt(index);
        }
    }
}
