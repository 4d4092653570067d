using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace BraskGame.Server.Tests;

/// <summary>A real server on a free loopback port with its own database: a SQLite file, or a PostgreSQL database of its own.</summary>
internal sealed class TestServer : IAsyncDisposable
{
    private static readonly string[] FastSettings =
    [
        "--Brask:StartDelaySeconds=0.4",
        // The tests' clients report results without playing a battle; replay tests ask for replays.
        "--Brask:ResultsByReplay=false",
        "--Brask:ReconnectGraceSeconds=1.5",
        "--Brask:MatchOverrunSeconds=1",
        "--Brask:PasswordIterations=1000",
        "--Brask:AuthRequestsPerMinute=10000",
        "--Brask:SocketMessagesPerSecond=1000",
        "--Logging:LogLevel:Default=Warning",
    ];

    private readonly string folder;
    private readonly PostgresTestDatabase? postgres;
    private readonly string[] overrides;

    private readonly Action<WebApplicationBuilder>? configure;

    private TestServer(string folder, PostgresTestDatabase? postgres, string[] overrides, Action<WebApplicationBuilder>? configure, WebApplication app, Uri baseUri)
    {
        this.folder = folder;
        this.postgres = postgres;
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
    public string PostgresConnectionString => postgres?.ConnectionString ?? throw new InvalidOperationException("This server runs on SQLite.");

    public static Task<TestServer> StartAsync(params string[] overrides) => StartAsync(StoreKind.Sqlite, overrides);

    public static Task<TestServer> StartAsync(StoreKind store, params string[] overrides) =>
        StartFreshAsync(store, ["--Brask:ListenUrl=http://127.0.0.1:0", .. overrides], null);

    /// <summary>A server given no Brask:ListenUrl, so the arguments (or the environment) say where it listens.</summary>
    public static Task<TestServer> StartWithoutListenUrlAsync(params string[] overrides) => StartFreshAsync(StoreKind.Sqlite, overrides, null);

    public static Task<TestServer> StartAsync(Action<WebApplicationBuilder> configure, params string[] overrides) =>
        StartFreshAsync(StoreKind.Sqlite, ["--Brask:ListenUrl=http://127.0.0.1:0", .. overrides], configure);

    private static async Task<TestServer> StartFreshAsync(StoreKind store, string[] overrides, Action<WebApplicationBuilder>? configure)
    {
        string folder = Directory.CreateTempSubdirectory("brask-server-test-").FullName;
        PostgresTestDatabase? postgres = null;
        try
        {
            if (store == StoreKind.Postgres) postgres = await PostgresTestDatabase.CreateAsync();
            return await StartInAsync(folder, postgres, overrides, configure);
        }
        catch
        {
            if (postgres is not null) await postgres.DisposeAsync();
            Directory.Delete(folder, recursive: true);
            throw;
        }
    }

    /// <summary>Stops this server and starts a new one on the same database.</summary>
    public async Task<TestServer> RestartAsync()
    {
        await StopAppAsync();
        return await StartInAsync(folder, postgres, overrides, configure);
    }

    /// <summary>Stops this server; its database stays until the server is disposed.</summary>
    public Task StopAsync() => StopAppAsync();

    public T Service<T>() where T : notnull => App.Services.GetRequiredService<T>();

    public int Execute(string sql, params (string Name, object? Value)[] parameters) =>
        Service<Database>().Read(connection => Sql.Execute(connection, null, sql, parameters));

    public Task<SocketClient> ConnectAsync(string token) => SocketClient.ConnectAsync(BaseUri, token);

    public async ValueTask DisposeAsync()
    {
        await StopAppAsync();
        if (postgres is not null) await postgres.DisposeAsync();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open by the runtime; the temp folder is cleaned by the system.
        }
    }

    private bool stopped;

    private async Task StopAppAsync()
    {
        if (stopped) return;
        stopped = true;
        Api.Dispose();
        await App.StopAsync();
        await App.DisposeAsync();
    }

    private static async Task<TestServer> StartInAsync(string folder, PostgresTestDatabase? postgres, string[] overrides, Action<WebApplicationBuilder>? configure)
    {
        string[] args =
        [
            postgres is null
                ? $"--Brask:DatabasePath={Path.Combine(folder, "server.db")}"
                : $"--Brask:PostgresConnectionString={postgres.ConnectionString}",
            .. FastSettings,
            .. overrides,
        ];
        var app = ServerApp.Build(args, configure);
        await app.StartAsync();
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new TestServer(folder, postgres, overrides, configure, app, new Uri(address));
    }
}
