using System.Text.Json;

namespace BraskGame.Server.Tests.Contract;

/// <summary>
/// The wire messages shared with the game's tests (tests/Contract). The server must accept every
/// request fixture and produce every answer fixture's members under the same names and JSON kinds.
/// </summary>
internal static class WireFixtures
{
    private static string Folder => Path.Combine(AppContext.BaseDirectory, "Contract");

    public static IEnumerable<string> Names(string suffix) =>
        Directory.EnumerateFiles(Folder, "*" + suffix).Select(path => Path.GetFileName(path)!).Order(StringComparer.Ordinal);

    public static string Text(string name) => File.ReadAllText(Path.Combine(Folder, name)).Trim();

    public static JsonElement Json(string name) => JsonDocument.Parse(Text(name)).RootElement.Clone();

    /// <summary>Every member of the fixture is in the produced message with the same kind of value; arrays by their first element.</summary>
    public static void AssertShape(string name, JsonElement produced) => AssertShape(Json(name), produced, name + ": $");

    private static void AssertShape(JsonElement fixture, JsonElement produced, string path)
    {
        Assert.True(KindOf(fixture) == KindOf(produced), $"{path} is {produced.ValueKind} from the server, {fixture.ValueKind} in the fixture");
        if (fixture.ValueKind == JsonValueKind.Object)
        {
            foreach (var member in fixture.EnumerateObject())
            {
                Assert.True(produced.TryGetProperty(member.Name, out var value), $"{path}.{member.Name} is missing from the server's message: {produced}");
                AssertShape(member.Value, value, path + "." + member.Name);
            }
        }
        else if (fixture.ValueKind == JsonValueKind.Array && fixture.GetArrayLength() > 0)
        {
            Assert.True(produced.GetArrayLength() > 0, path + " is empty from the server");
            foreach (var element in produced.EnumerateArray()) AssertShape(fixture[0], element, path + "[]");
        }
    }

    private static JsonValueKind KindOf(JsonElement element) =>
        element.ValueKind is JsonValueKind.True or JsonValueKind.False ? JsonValueKind.True : element.ValueKind;
}
