using System.Globalization;
using System.Text;

namespace BraskGame.Platform;

/// <summary>
/// The standard library's HTTP client behind the seam. Every call runs on the thread pool and
/// completes its <see cref="HttpCall"/> exactly once; nothing is thrown to the caller and nothing
/// about headers (they carry bearer tokens) or query strings is reported.
/// </summary>
public sealed class SystemHttpClient : IHttpClient
{
    public const float DefaultTimeoutSeconds = 10f;

    private const long MaxBodyBytes = 16 * 1024 * 1024;

    private static readonly Lazy<HttpClient> shared = new(CreateSharedClient);

    private readonly HttpClient client;

    /// <summary>A client over the one connection pool that the whole process shares.</summary>
    public SystemHttpClient() => client = shared.Value;

    public HttpCall Send(HttpRequestSpec request)
    {
        var call = new HttpCall();
        _ = RunAsync(request, call);
        return call;
    }

    private async Task RunAsync(HttpRequestSpec spec, HttpCall call)
    {
        try
        {
            var timeout = TimeoutOf(spec);
            using var expiry = new CancellationTokenSource(timeout);
            try
            {
                using var message = HttpRequestBuilder.Build(spec);
                using var response = await client.SendAsync(message, HttpCompletionOption.ResponseContentRead, expiry.Token).ConfigureAwait(false);
                var body = await response.Content.ReadAsStringAsync(expiry.Token).ConfigureAwait(false);
                call.Complete((int)response.StatusCode, body);
            }
            catch (OperationCanceledException) when (expiry.IsCancellationRequested)
            {
                call.Complete(0, "", "timed out after " + timeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s");
            }
        }
        catch (Exception failure)
        {
            call.Complete(0, "", ReasonOf(failure));
        }
    }

    private static TimeSpan TimeoutOf(HttpRequestSpec spec)
    {
        var seconds = float.IsFinite(spec.TimeoutSeconds) && spec.TimeoutSeconds > 0f ? spec.TimeoutSeconds : DefaultTimeoutSeconds;
        return TimeSpan.FromSeconds(Math.Min(seconds, int.MaxValue / 1000.0));
    }

    /// <summary>The innermost message: the cause (refused, unknown host) without the request's details.</summary>
    private static string ReasonOf(Exception failure)
    {
        var reason = new StringBuilder(failure.GetType().Name);
        var innermost = failure;
        while (innermost.InnerException != null) innermost = innermost.InnerException;
        reason.Append(": ").Append(innermost.Message);
        return reason.ToString();
    }

    private static HttpClient CreateSharedClient()
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = System.Net.DecompressionMethods.All,
        };
        return new HttpClient(handler)
        {
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxBodyBytes,
        };
    }
}
