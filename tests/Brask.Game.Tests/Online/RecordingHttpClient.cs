using BraskGame.Platform;

namespace BraskGame.Tests.Online;

/// <summary>Answers nothing and keeps the address of every request.</summary>
public sealed class RecordingHttpClient : IHttpClient
{
    public List<string> Urls { get; } = new();

    public HttpCall Send(HttpRequestSpec request)
    {
        Urls.Add(request.Url);
        var call = new HttpCall();
        call.Complete(0, "", "no network");
        return call;
    }
}
