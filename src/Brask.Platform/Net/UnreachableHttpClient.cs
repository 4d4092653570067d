namespace BraskGame.Platform;

/// <summary>An HTTP client with no network: every request completes with status 0.</summary>
public sealed class UnreachableHttpClient : IHttpClient
{
    public HttpCall Send(HttpRequestSpec request)
    {
        var call = new HttpCall();
        call.Complete(0, "", "no network");
        return call;
    }
}
