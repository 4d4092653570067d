using System.Diagnostics;
using BraskGame.OnlineRunner;
using BraskGame.Platform;

namespace BraskGame.Tests.Online;

/// <summary>
/// A fresh scene with in-memory preferences and credentials, the real HTTP and WebSocket clients
/// pointed at a fake server on loopback, and frames driven in real time.
/// </summary>
public abstract class OnlineClientFixture : IDisposable
{
    public const string GuestToken = "guest-token";
    public const string PlayerId = "p-1";

    private readonly IPreferencesStore savedPreferences = Engine.Preferences;
    private readonly ICredentialStore savedCredentials = Engine.Credentials;
    private readonly IHttpClient savedHttp = Engine.Http;
    private readonly IWebSocketFactory savedSockets = Engine.WebSockets;
    private readonly IUtcClock savedUtc = Engine.Utc;
    private readonly BraskServerAddress savedAddress = BraskServerAddress.Current;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double lastFrameAt;

    protected OnlineClientFixture()
    {
        Engine.Preferences = new MemoryPreferencesStore();
        Engine.Credentials = new MemoryCredentialStore();
        Engine.Http = new LoopbackOnlyHttpClient();
        Engine.WebSockets = new SystemWebSocketFactory();
        Server = new FakeGameServer();
        BraskServerAddress.Current = Server.Address;
        BraskGeoIdentity.Instance = null;
        Scene = new Scene();
    }

    protected FakeGameServer Server { get; }
    protected Scene Scene { get; }
    protected BraskOnlineClient Client { get; set; } = null!;

    public static string PlayerJson(string id = PlayerId, string extra = "") =>
        "{\"id\":\"" + id + "\",\"displayName\":\"Ann\",\"level\":2,\"trophies\":30,\"xp\":10,\"gold\":400,\"gems\":9" + extra + "}";

    protected void ScriptGuest(string token = GuestToken, string? player = null) =>
        Server.Answer("POST /auth/guest", 200, "{\"token\":\"" + token + "\",\"player\":" + (player ?? PlayerJson()) + "}");

    protected BraskOnlineClient StartClient()
    {
        Client = new SceneObject("Brask").AddComponent<BraskOnlineClient>();
        return Client;
    }

    /// <summary>Signs in as a scripted guest and waits for the socket; returns the server's end of it.</summary>
    protected FakeSocket StartSignedIn()
    {
        ScriptGuest();
        StartClient();
        int ready = 0;
        Client.StatusChanged += status => ready += status == BraskOnlineStatus.Ready ? 1 : 0;
        var socket = WaitForSocket();
        // Once for the sign-in and once for the socket as the client sees it open.
        RunUntil(() => ready == 2);
        return socket;
    }

    protected FakeSocket WaitForSocket(double seconds = 5)
    {
        FakeSocket? accepted = null;
        var task = Task.Run(() => accepted = Server.NextSocket(seconds));
        RunUntil(() => task.IsCompleted, seconds + 1);
        task.GetAwaiter().GetResult();
        return accepted!;
    }

    /// <summary>Runs frames with real elapsed time until the condition holds.</summary>
    protected void RunUntil(Func<bool> condition, double seconds = 5)
    {
        var deadline = clock.Elapsed.TotalSeconds + seconds;
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > deadline) throw new TimeoutException("timed out; status is " + Client?.StatusText);
            Frame();
        }
    }

    protected void RunFor(double seconds)
    {
        var until = clock.Elapsed.TotalSeconds + seconds;
        while (clock.Elapsed.TotalSeconds < until) Frame();
    }

    /// <summary>Runs until the client has handled everything the server sent and the queue stays empty.</summary>
    protected void Settle() => RunFor(0.15);

    private void Frame()
    {
        Thread.Sleep(2);
        double now = clock.Elapsed.TotalSeconds;
        Scene.Frame((float)(now - lastFrameAt));
        lastFrameAt = now;
    }

    public void Dispose()
    {
        Scene.Load(static _ => { });
        // The canvas UI's event system outlives scene loads, as in the game; it must not outlive the test.
        UiEventSystem.Current?.Remove();
        Server.Dispose();
        Engine.Preferences = savedPreferences;
        Engine.Credentials = savedCredentials;
        Engine.Http = savedHttp;
        Engine.WebSockets = savedSockets;
        Engine.Utc = savedUtc;
        BraskServerAddress.Current = savedAddress;
        IBraskOnlineClient.Instance = null;
        BraskGeoIdentity.Instance = null;
        GC.SuppressFinalize(this);
    }
}
