using System.Text.Json;

namespace BraskGame.Server.Tests;

internal static class ClusterPlay
{
    public static async Task WaitForStartAsync(JsonElement matchFound)
    {
        long wait = matchFound.Long("startAt") - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 50;
        if (wait > 0) await Task.Delay(TimeSpan.FromMilliseconds(wait));
    }
}
