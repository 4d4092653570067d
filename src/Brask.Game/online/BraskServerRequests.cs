using System.Collections;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The REST calls to the game server: one request per call, the bearer token attached when asked,
/// nothing retried, and nothing at all sent to a server that would see a secret in the clear.
/// Also reads the answers: tolerant JSON and the server's reason for a refusal.
/// </summary>
internal sealed class BraskServerRequests(Func<string> currentToken)
{
    private const string AuthorizationHeader = "Authorization";
    private const string BearerPrefix = "Bearer ";
    private const string JsonParseWarning = "Brask JSON parse failed: ";

    /// <summary>The server this client talks to.</summary>
    public BraskServerAddress Server { get; private set; } = BraskServerAddress.Current;

    /// <summary>True when the last request got no answer at all: nothing listens at the server's address.</summary>
    public bool ServerUnreachable { get; private set; }

    public bool CarriesSecretsSafely => Server.CarriesSecretsSafely;

    /// <summary>"OFFLINE", or why the client refuses to talk to this server at all.</summary>
    public string OfflineStatus => CarriesSecretsSafely ? BraskOnlineStatus.Offline : BraskOnlineStatus.InsecureServer;

    /// <summary>What a request that got no answer tells the player: which address it tried.</summary>
    public string UnreachableText => "Server unreachable at " + Server.Root;

    /// <summary>"Offline", and why when no server answered.</summary>
    public string OfflineReason => ServerUnreachable
        ? BraskOnlineClient.OfflineText + ": server unreachable at " + Server.Root
        : BraskOnlineClient.OfflineText;

    /// <summary>Takes the address new clients take, as the client joins its scene.</summary>
    public void FollowCurrentAddress() => Server = BraskServerAddress.Current;

    /// <summary>
    /// One REST call: the answer's body and status code (0 when none came) go to
    /// <paramref name="completed"/>. Nothing is retried here. A server that would see the token or
    /// a password in the clear is never sent anything.
    /// </summary>
    public IEnumerator Send(string method, string path, string? jsonBody, Action<string, long>? completed, bool authorize,
        string? bearerToken = null)
    {
        if (!CarriesSecretsSafely)
        {
            ServerUnreachable = false;
            completed?.Invoke("", 0);
            yield break;
        }
        var request = new HttpRequestSpec
        {
            Method = method,
            Url = Server.ApiBase + path,
            Body = jsonBody,
            TimeoutSeconds = BraskOnlineClient.RequestTimeoutSeconds,
        };
        string bearer = bearerToken ?? currentToken();
        if (authorize && !IsBlank(bearer)) request.Headers.Add(new(AuthorizationHeader, BearerPrefix + bearer));
        var call = Engine.Http.Send(request);
        yield return call;
        ServerUnreachable = call.Status == 0;
        completed?.Invoke(call.Body, call.Status);
    }

    /// <summary>Sends one request and keeps its answer in <paramref name="answer"/>.</summary>
    public IEnumerator Exchange(string method, string path, string? jsonBody, bool authorize, RestAnswer answer) =>
        Send(method, path, jsonBody, answer.Keep, authorize);

    /// <summary>A record read from the body; none for blank text, and one warning for text that does not read.</summary>
    public static T? SafeJson<T>(string? raw) where T : class, new()
    {
        if (IsBlank(raw)) return null;
        if (JsonFields.TryRead<T>(raw, out var record, out var error)) return record;
        Log.Warning(JsonParseWarning + error);
        return null;
    }

    /// <summary>The server's reason for a refusal: its <c>error</c>, else its <c>reason</c>, else the fallback.</summary>
    public static string ReadError(string? raw, string fallback)
    {
        if (IsBlank(raw) || !JsonFields.TryRead<WsEnvelope>(raw, out var envelope, out _)) return fallback;
        if (!IsBlank(envelope.error)) return envelope.error!;
        if (!IsBlank(envelope.reason)) return envelope.reason!;
        return fallback;
    }

    private static bool IsBlank(string? text) => string.IsNullOrWhiteSpace(text);
}
