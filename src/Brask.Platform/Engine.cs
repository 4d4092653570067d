namespace BraskGame.Platform;

/// <summary>
/// The services that game code reaches without a scene at hand. The executable installs the
/// production ones at start-up; tests replace any of them. Defaults keep tests off the disk and
/// off the network.
/// </summary>
public static class Engine
{
    public static IRandomSource Random { get; set; } = new SystemRandomSource();
    public static IUtcClock Utc { get; set; } = new SystemUtcClock();
    public static IPreferencesStore Preferences { get; set; } = new MemoryPreferencesStore();
    public static ICredentialStore Credentials { get; set; } = new MemoryCredentialStore();
    public static IHttpClient Http { get; set; } = new UnreachableHttpClient();
    public static IWebSocketFactory WebSockets { get; set; } = new SystemWebSocketFactory();
}
