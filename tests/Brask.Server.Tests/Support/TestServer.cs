using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace BraskGame.Server.Tests;

/// <summary>A real server on a free loopback port with its own database file.</summary>
internal sealed class TestServer : IAsyncDisposable
{
    private static readonly string[] FastSettings =
    [
        "--Brask:StartDelaySeconds=0.4",
        "--Brask:ReconnectGraceSeconds=1.5",
        "--Brask:MatchOverrunSeconds=1",
        "--Brask:PasswordIterations=1000",
        "--Brask:AuthRequestsPerMinute=10000",
        "--Brask:SocketMessagesPerSecond=1000",
        "--Logging:LogLevel:Default=Warning",
    ];

    private readonly string folder;
    private readonly string[] overrides;

    private readonly Action<WebApplicationBuilder>? configure;

    private TestServer(string folder, string[] overrides, Action<WebApplicationBuilder>? configure, WebApplication app, Uri baseUri)
    {
        this.folder = folder;
        this.overrides = overrides;
        this.configure = configure;
        App = app;
        BaseUri = baseUri;
        Api = new ApiClient(new HttpClient { BaseAddress = baseUri });
    }

    public WebApplication App { get; }
    public Uri BaseUri { get; }
    public ApiClient Api { get; }
    public string DatabasePath => Path.Combine(folder, "server.db");

    public static Task<TestServer> StartAsync(params string[] overrides) => StartFreshAsync(["--Brask:ListenUrl=http://127.0.0.1:0", .. overrides], null);

    /// <summary>A server given no Brask:ListenUrl, so the arguments (or the environment) say where it listens.</summary>
    public static Task<TestServer> StartWithoutListenUrlAsync(params string[] overrides) => StartFreshAsync(overrides, null);

    public static Task<TestServer> StartAsync(Action<WebApplicationBuilder> configure, params string[] overrides) =>
        StartFreshAsync(["--Brask:ListenUrl=http://127.0.0.1:0", .. overrides], configure);

    private static async Task<TestServer> StartFreshAsync(string[] overrides, Action<WebApplicationBuilder>? configure)
    {
        string folder = Directory.CreateTempSubdirectory("brask-server-test-").FullName;
        try
        {
            return await StartInAsync(folder, overrides, configure);
        }
        catch
        {
            Directory.Delete(folder, recursive: true);
            throw;
        }
    }

    /// <summary>Stops this server and starts a new one on the same database.</summary>
    public async Task<TestServer> RestartAsync()
    {
        await StopAsync();
        return await StartInAsync(folder, overrides, configure);
    }

    public T Service<T>() where T : notnull => App.Services.GetRequiredService<T>();

    public int Execute(string sql, params (string Name, object? Value)[] parameters) =>
        Service<Database>().Read(connection => Sql.Execute(connection, null, sql, parameters));

    public Task<SocketClient> ConnectAsync(string token) => SocketClient.ConnectAsync(BaseUri, token);

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open by the runtime; the temp folder is cleaned by the system.
        }
    }

    private async Task StopAsync()
    {
        Api.Dispose();
        await App.StopAsync();
        await App.DisposeAsync();
    }

    private static async Task<TestServer> StartInAsync(string folder, string[] overrides, Action<WebApplicationBuilder>? configure)
    {
        string[] args =
        [
            $"--Brask:DatabasePath={Path.Combine(folder, "server.db")}",
            .. FastSettings,
            .. overrides,
        ];
        var app = ServerApp.Build(args, configure);
        await app.StartAsync();
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new TestServer(folder, overrides, configure, app, new Uri(address));
    }
}
