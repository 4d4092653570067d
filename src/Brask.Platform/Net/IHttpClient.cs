namespace BraskGame.Platform;

public interface IHttpClient
{
    /// <summary>Starts the request; the returned call completes later and never throws.</summary>
    HttpCall Send(HttpRequestSpec request);
}
