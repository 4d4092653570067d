using System.Data.Common;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Options;

namespace BraskGame.Server;

/// <summary>Builds the whole server from command-line arguments and the standard configuration sources.</summary>
public static class ServerApp
{
    private const int AcceptBacklog = 4096;

    /// <summary>
    /// Builds the server; settings come from appsettings.json, environment variables (Brask__Name)
    /// and arguments (--Brask:Name=value). The database schema is brought up to date here.
    /// </summary>
    public static WebApplication Build(string[] args) => Build(args, configure: null);

    /// <summary>As <see cref="Build(string[])"/>, with a last look at the builder (tests add log sinks here).</summary>
    internal static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        configure?.Invoke(builder);
        // Request logs and bad-request logs carry the URL, and the socket URL carries the token.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.BadRequests", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Http.Result", LogLevel.Warning);
        // Unhandled request failures are logged below, at most one per 10 s with a count, instead of one each.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Diagnostics.ExceptionHandlerMiddleware", LogLevel.None);

        var settings = builder.Configuration.GetSection(ServerSettings.Section).Get<ServerSettings>() ?? new ServerSettings();
        settings.Validate();
        string? listenUrl = ChooseListenUrl(builder, settings);
        if (listenUrl is not null) builder.WebHost.UseUrls(listenUrl);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = settings.MaxRequestBodyBytes;
            // A body that stalls is cut off with 408 after this grace instead of holding its connection.
            kestrel.Limits.MinRequestBodyDataRate = new MinDataRate(240, TimeSpan.FromSeconds(settings.RequestBodyTimeoutSeconds));
            kestrel.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(settings.IdleConnectionSeconds);
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(settings.RequestHeadersTimeoutSeconds);
            // Requests sent ahead of their answers wait in this buffer; when it is full the server stops reading them.
            kestrel.Limits.MaxRequestBufferSize = ServerSettings.RequestBufferBytes;
            if (settings.IsClusterNode) kestrel.ConfigureEndpointDefaults(ClusterHosting.GateConnections);
        });
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(5));
        if (settings.IsClusterNode) ClusterHosting.AddSilo(builder, settings);
        AddServices(builder.Services, settings);
        AddRateLimits(builder.Services, settings);

        var app = builder.Build();
        CheckBattleRules(app, settings);
        InitializeDatabase(app, settings);
        var budget = app.Services.GetRequiredService<ConnectionBudget>();
        var shares = app.Services.GetRequiredService<AddressShares>();
        app.Logger.LogInformation("At most {Capacity} open connections ({Origin}), {PerAddress} per client address", budget.Capacity, budget.Origin, shares.PerAddress);
        app.UseRequestsPerConnection(settings.MaxRequestsPerConnection);
        if (settings.TrustForwardedFor) app.UseForwardedHeadersWithShares(shares, app.Services.GetService<SharedAddressShares>());
        var failureLog = new LogThrottle(TimeSpan.FromSeconds(10), TimeProvider.System);
        app.UseExceptionHandler(failed => failed.Run(context =>
        {
            var failure = context.Features.Get<IExceptionHandlerPathFeature>();
            if (failure is not null && failureLog.TryLog(out long heldBack))
                app.Logger.LogError(failure.Error, "Request {Method} {Path} failed ({HeldBack} more failed requests not logged)", context.Request.Method, failure.Path, heldBack);
            return ApiResults.Refuse(StatusCodes.Status500InternalServerError, "internal server error").ExecuteAsync(context);
        }));
        app.UseStatusCodePages(refused =>
            ApiResults.Refuse(refused.HttpContext.Response.StatusCode,
                ReasonPhrases.GetReasonPhrase(refused.HttpContext.Response.StatusCode).ToLowerInvariant()).ExecuteAsync(refused.HttpContext));
        // Pings with a deadline find peers that vanished without closing, so their rival is told in time.
        app.UseSocketFrameBudget(settings, TimeProvider.System);
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(10), KeepAliveTimeout = TimeSpan.FromSeconds(10) });
        app.UseRateLimiter();
        if (settings.IsClusterNode) app.UseMiddleware<SharedAddressRate>();
        MapEndpoints(app);
        return app;
    }

    /// <summary>
    /// Opens the database and brings its schema up to date. A file that cannot be used stops the start
    /// with one log line naming it and what is wrong, before anything is written to it.
    /// </summary>
    private static void InitializeDatabase(WebApplication app, ServerSettings settings)
    {
        string? path = settings.UsesPostgres ? null : settings.ResolveDatabasePath();
        string? problem = path is null ? null : DatabaseFile.Problem(path);
        if (problem is null)
        {
            var database = app.Services.GetRequiredService<Database>();
            try
            {
                int schemaVersion = database.Initialize();
                app.Logger.LogInformation("Database {Database}, schema version {SchemaVersion}", database.Description, schemaVersion);
                return;
            }
            catch (DbException failure)
            {
                problem = path is null ? $"the database {database.Description} cannot be used ({failure.Message})" : DatabaseFile.Describe(path, failure);
            }
            catch (NewerSchemaException newer)
            {
                problem = $"the database {database.Description} has schema version {newer.Version}, made by a newer server; this one knows versions up to {newer.Latest}";
            }
        }
        Refuse(app, problem);
    }

    /// <summary>
    /// The players' games keep the battle's clock and energy by the contract's numbers, and a match is
    /// decided by replaying it with the server's: other numbers stop the start, unless the settings say
    /// that a test or load run plays by them.
    /// </summary>
    private static void CheckBattleRules(WebApplication app, ServerSettings settings)
    {
        var differing = settings.RulesDifferingFromContract()
            .Select(rule => string.Create(CultureInfo.InvariantCulture,
                $"{ServerSettings.Section}:{rule.Name} is {(float)rule.Value}, the game's {(float)rule.Contract}"))
            .ToList();
        if (differing.Count == 0) return;
        string rules = string.Join("; ", differing);
        if (settings.TestBattleRules)
        {
            app.Logger.LogWarning("Battle settings unlike the game's, for a test or load run: {Rules}", rules);
            return;
        }
        Refuse(app, $"battle settings unlike the game's ({rules}): its players would see another clock and energy than this server keeps, " +
            $"and matches would be decided by rules they did not play by. Remove them, or set {ServerSettings.Section}:{nameof(ServerSettings.TestBattleRules)}=true for a test or load run");
    }

    /// <summary>Stops the start with one log line saying why.</summary>
    [DoesNotReturn]
    private static void Refuse(WebApplication app, string problem)
    {
        app.Logger.LogCritical("Cannot start: {Problem}", problem);
        // Disposing the host flushes the log before the process ends.
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        throw new StartupRefusedException(problem);
    }

    /// <summary>
    /// Brask:ListenUrl when it is set; else nothing when the host's own address settings are given
    /// (--urls, ASPNETCORE_URLS, the HTTP(S)_PORTS variables or Kestrel:Endpoints), so they apply;
    /// else the loopback default.
    /// </summary>
    internal static string? ChooseListenUrl(WebApplicationBuilder builder, ServerSettings settings)
    {
        if (!string.IsNullOrWhiteSpace(settings.ListenUrl)) return settings.ListenUrl;
        bool hostAddressGiven =
            !string.IsNullOrWhiteSpace(builder.WebHost.GetSetting(WebHostDefaults.ServerUrlsKey))
            || !string.IsNullOrWhiteSpace(builder.WebHost.GetSetting(WebHostDefaults.HttpPortsKey))
            || !string.IsNullOrWhiteSpace(builder.WebHost.GetSetting(WebHostDefaults.HttpsPortsKey))
            || builder.Configuration.GetSection("Kestrel:Endpoints").Exists();
        return hostAddressGiven ? null : ServerSettings.DefaultListenUrl;
    }

    private static void AddServices(IServiceCollection services, ServerSettings settings)
    {
        services.AddSingleton(settings);
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton(provider => ConnectionBudget.For(
            settings, provider.GetRequiredService<ILogger<ConnectionBudget>>(), provider.GetRequiredService<TimeProvider>()));
        // A flood of connects from one address must not crowd others out of the queue of connections
        // waiting to be accepted (512 by default; the system may cap it, at 4096 on current Linux).
        services.Configure<SocketTransportOptions>(transport =>
        {
            transport.Backlog = AcceptBacklog;
            // The transport reads ahead of the server up to this much per connection (1 MB by default): a
            // burst of clients pipelining requests they never read would otherwise be read in whole.
            transport.MaxReadBufferSize = ServerSettings.RequestBufferBytes;
        });
        // Registered after Kestrel's own transport, so Kestrel binds through this one.
        services.AddSingleton<IConnectionListenerFactory>(provider => new BudgetedListenerFactory(
            new SocketTransportFactory(provider.GetRequiredService<IOptions<SocketTransportOptions>>(), provider.GetRequiredService<ILoggerFactory>()),
            provider.GetRequiredService<ConnectionBudget>(), provider.GetRequiredService<AddressShares>(),
            provider.GetRequiredService<ResponseStallWatch>(), settings.TrustForwardedFor));
        services.AddSingleton(provider => new ResponseStallWatch(TimeSpan.FromSeconds(settings.ResponseStallSeconds),
            provider.GetRequiredService<TimeProvider>(), provider.GetRequiredService<ILogger<ResponseStallWatch>>()));
        services.AddSingleton(provider => AddressShares.For(settings, provider.GetRequiredService<ConnectionBudget>(),
            provider.GetRequiredService<ILogger<AddressShares>>(), provider.GetRequiredService<TimeProvider>()));
        services.AddSingleton(_ => settings.OpenDatabase());
        services.AddSingleton(_ => new PasswordHasher(settings.PasswordIterations));
        services.AddSingleton<PasswordWork>();
        services.AddSingleton<PlayerStore>();
        services.AddSingleton<MatchStore>();
        services.AddSingleton<JsonBody>();
        services.AddSingleton<ConnectionRegistry>();
        services.AddSingleton<MatchRegistry>();
        services.AddSingleton<RecentResults>();
        services.AddSingleton<MatchmakingService>();
        services.AddSingleton<MatchFinisher>();
        services.AddSingleton<MatchPresence>();
        services.AddSingleton<PlayReferee>();
        services.AddSingleton<ResultReferee>();
        if (settings.IsClusterNode) ClusterHosting.AddServices(services);
        else
        {
            services.AddSingleton<IMatchmaking>(provider => provider.GetRequiredService<MatchmakingService>());
            services.AddSingleton<IMatchChannel, LocalMatchChannel>();
        }
        services.AddSingleton<RealtimeDispatcher>();
        services.AddSingleton<RealtimeEndpoint>();
        services.AddHostedService<MatchSupervisor>();
        if (!settings.IsClusterNode) services.AddHostedService<HorizonAnnouncer>();
    }

    private static void AddRateLimits(IServiceCollection services, ServerSettings settings) =>
        services.AddRateLimiter(limits =>
        {
            limits.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limits.GlobalLimiter = RestRateLimits.Create(settings);
            limits.OnRejected = (rejected, _) =>
            {
                var context = rejected.HttpContext;
                bool signIn = context.GetEndpoint()?.Metadata.GetMetadata<EnableRateLimitingAttribute>()?.PolicyName == AccountEndpoints.AuthRateLimit;
                if (!signIn) return new ValueTask(RestRateLimits.RefuseAsync(context, RestRateLimits.RetryAfterSeconds(rejected.Lease)));
                context.Response.Headers.RetryAfter = "60";
                return new ValueTask(RestRateLimits.RefuseAsync(context, "too many sign-in attempts; try again later"));
            };
            limits.AddPolicy(AccountEndpoints.AuthRateLimit, context => RateLimitPartition.GetFixedWindowLimiter(
                ClientAddresses.RateLimitKey(context.Connection.RemoteIpAddress),
                _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = settings.AuthRequestsPerMinute,
                    Window = TimeSpan.FromMinutes(1),
                    QueueLimit = 0,
                }));
        });

    private static void MapEndpoints(WebApplication app)
    {
        var api = app.MapGroup("/api/v1");
        var signedIn = api.MapGroup("").AddEndpointFilter<BearerAuthFilter>();
        AccountEndpoints.Map(api, signedIn);
        CardEndpoints.Map(signedIn);
        MatchmakingEndpoints.Map(signedIn);
        RankingEndpoints.Map(signedIn);
        RealtimeEndpoint.Map(app);
    }
}
