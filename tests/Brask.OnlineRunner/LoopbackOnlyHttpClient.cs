using BraskGame.Platform;

namespace BraskGame.OnlineRunner;

/// <summary>
/// The real HTTP client, for the server on this machine only: a test run never asks the public
/// geolocation service, so a battle's identities stay the same wherever the tests run.
/// </summary>
internal sealed class LoopbackOnlyHttpClient : IHttpClient
{
    private readonly SystemHttpClient real = new();

    public HttpCall Send(HttpRequestSpec request)
    {
        if (Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) && uri.IsLoopback) return real.Send(request);
        var answer = new HttpCall();
        answer.Complete(0, "", "only the local server is reachable from a test");
        return answer;
    }
}
