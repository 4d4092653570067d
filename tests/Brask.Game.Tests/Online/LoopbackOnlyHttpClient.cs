using BraskGame.Platform;

namespace BraskGame.Tests.Online;

/// <summary>The real HTTP client for loopback addresses; everything else (the geolocation service) gets no answer.</summary>
public sealed class LoopbackOnlyHttpClient : IHttpClient
{
    private readonly SystemHttpClient real = new();

    public HttpCall Send(HttpRequestSpec request)
    {
        if (Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) && uri.IsLoopback) return real.Send(request);
        var call = new HttpCall();
        call.Complete(0, "", "no network");
        return call;
    }
}
