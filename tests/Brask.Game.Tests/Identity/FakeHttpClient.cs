using BraskGame.Platform;

namespace BraskGame.Tests.Identity;

/// <summary>Keeps every request and its call open until the test answers it.</summary>
public sealed class FakeHttpClient : IHttpClient
{
    public List<(HttpRequestSpec Request, HttpCall Call)> Sent { get; } = new();

    public HttpCall Send(HttpRequestSpec request)
    {
        var call = new HttpCall();
        Sent.Add((request, call));
        return call;
    }

    public HttpRequestSpec OnlyRequest => Assert.Single(Sent).Request;

    public void Answer(int status, string body) => Assert.Single(Sent).Call.Complete(status, body);
}
