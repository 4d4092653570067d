using System.Text.Json;

namespace BraskGame.Server.Tests;

internal static class Json
{
    public static string Str(this JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : "";

    public static int Int(this JsonElement element, string name) => element.GetProperty(name).GetInt32();

    public static long Long(this JsonElement element, string name) => element.GetProperty(name).GetInt64();

    public static float Float(this JsonElement element, string name) => element.GetProperty(name).GetSingle();

    public static bool Has(this JsonElement element, string name) => element.TryGetProperty(name, out _);

    public static JsonElement Card(this JsonElement player, string kind) =>
        player.GetProperty("cardStates").EnumerateArray().Single(card => card.Str("kind") == kind);
}
