using System.Net;

namespace BraskGame;

/// <summary>
/// Where the game server is: the REST base (path "/api/v1") and the realtime socket (path "/ws").
/// By default the server of this repository on this machine; the executable may point it elsewhere.
/// </summary>
public sealed class BraskServerAddress
{
    public const string DefaultServer = "http://127.0.0.1:5080";
    public const string ApiPath = "/api/v1";
    public const string SocketPath = "/ws";

    private BraskServerAddress(string root, string apiBase, string wsBase, bool carriesSecretsSafely)
    {
        Root = root;
        ApiBase = apiBase;
        WsBase = wsBase;
        CarriesSecretsSafely = carriesSecretsSafely;
    }

    /// <summary>The address new online clients take; set once by the executable before the scene loads.</summary>
    public static BraskServerAddress Current { get; set; } = Default;

    public static BraskServerAddress Default => Parse(DefaultServer)!;

    /// <summary>The server's root address ("http://127.0.0.1:5080"), as given to "--server".</summary>
    public string Root { get; }

    public string ApiBase { get; }

    public string WsBase { get; }

    /// <summary>
    /// True when a token or password may travel to this server: it is reached over TLS, or it is on
    /// this machine (a loopback address), where nothing crosses a network.
    /// </summary>
    public bool CarriesSecretsSafely { get; }

    /// <summary>
    /// The address of a server given by its root URL ("https://host[:port][/prefix]"); none for
    /// anything but an absolute http or https URL without query, fragment or user information.
    /// </summary>
    public static BraskServerAddress? Parse(string? serverUrl)
    {
        if (!Uri.TryCreate(serverUrl?.Trim(), UriKind.Absolute, out var uri)) return null;
        bool secure = uri.Scheme == Uri.UriSchemeHttps;
        if (!secure && uri.Scheme != Uri.UriSchemeHttp) return null;
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0 || uri.Host.Length == 0) return null;
        string root = uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
        string socketRoot = (secure ? "wss" : "ws") + root[uri.Scheme.Length..];
        return new BraskServerAddress(root, root + ApiPath, socketRoot + SocketPath, secure || IsLoopback(uri));
    }

    private static bool IsLoopback(Uri uri)
    {
        if (uri.IsLoopback) return true;
        return IPAddress.TryParse(uri.DnsSafeHost, out var address) && IPAddress.IsLoopback(address);
    }
}
