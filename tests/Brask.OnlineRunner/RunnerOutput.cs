using System.Text.Json;

namespace BraskGame.OnlineRunner;

/// <summary>One JSON object a line on standard output, for the test that drives this game.</summary>
internal static class RunnerOutput
{
    private static readonly object gate = new();

    public static void Emit(string kind, object details)
    {
        var line = JsonSerializer.Serialize(new { kind, details });
        lock (gate)
        {
            Console.Out.WriteLine(line);
            Console.Out.Flush();
        }
    }
}
