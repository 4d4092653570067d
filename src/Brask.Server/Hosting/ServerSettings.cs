namespace BraskGame.Server;

/// <summary>Operator settings, bound from the "Brask" configuration section.</summary>
internal sealed class ServerSettings
{
    public const string Section = "Brask";

    public const string DefaultListenUrl = "http://127.0.0.1:5080";

    /// <summary>Where to listen; when blank, the standard host address settings apply, else <see cref="DefaultListenUrl"/>.</summary>
    public string ListenUrl { get; set; } = "";
    public string DatabasePath { get; set; } = "";
    /// <summary>A PostgreSQL connection string; when set, the store is that database instead of the SQLite file.</summary>
    public string PostgresConnectionString { get; set; } = "";

    public double StartDelaySeconds { get; set; } = 3;
    public double ReconnectGraceSeconds { get; set; } = 20;
    public double MatchOverrunSeconds { get; set; } = 30;

    // The battle's clock and energy, from the contract the clients play by. Other values stop the
    // start unless TestBattleRules says that a test or load run plays by them.
    public double MatchSeconds { get; set; } = BraskMatchRules.MatchSeconds;
    public double OvertimeSeconds { get; set; } = BraskMatchRules.OvertimeSeconds;
    public double DoubleEnergySeconds { get; set; } = BraskMatchRules.DoubleEnergySeconds;
    public double StartEnergy { get; set; } = BraskMatchRules.StartEnergy;
    public double MaxEnergy { get; set; } = BraskMatchRules.MaxEnergy;
    public double EnergyPerSecond { get; set; } = BraskMatchRules.EnergyPerSecond;
    public double OvertimeEnergyBonus { get; set; } = BraskMatchRules.OvertimeEnergyBonus;

    /// <summary>
    /// Lets the battle settings differ from the game's numbers, for tests and load runs whose clients
    /// play by the server's (or play no battle); a server for players never sets it.
    /// </summary>
    public bool TestBattleRules { get; set; }

    /// <summary>Ticks (1/60 s) between the server's clock and the tick an accepted play is stamped with.</summary>
    public int InputDelayTicks { get; set; } = MatchRules.DefaultInputDelayTicks;

    /// <summary>
    /// Matches are decided by replaying their play log with the battle rules (the reports are a cross-check);
    /// off, by the players' reports alone, for load runs and tests whose clients report without a battle.
    /// </summary>
    public bool ResultsByReplay { get; set; } = true;

    /// <summary>Ticks between two horizon messages of a running match.</summary>
    public int HorizonEveryTicks { get; set; } = 4;

    public int MatchmakingBaseWindow { get; set; } = 100;
    public double MatchmakingWindowGrowthPerSecond { get; set; } = 25;
    public double QueueIdleSeconds { get; set; } = 15;

    /// <summary>Open connections at most (HTTP and sockets); 0 derives it from the descriptor limit.</summary>
    public int MaxConnections { get; set; }
    /// <summary>Open connections of one client address (an IPv6 client by its /64); 0 means a fiftieth of the budget, at least 16.</summary>
    public int MaxConnectionsPerAddress { get; set; }
    /// <summary>An HTTP connection with no request in flight is closed after this long.</summary>
    public double IdleConnectionSeconds { get; set; } = 30;
    /// <summary>A request whose headers have not all arrived after this long is refused.</summary>
    public double RequestHeadersTimeoutSeconds { get; set; } = 10;

    /// <summary>A connection whose client has read nothing of a waiting answer for this long is closed.</summary>
    public double ResponseStallSeconds { get; set; } = 10;
    /// <summary>Requests one connection may carry; the answer to the last one closes it.</summary>
    public int MaxRequestsPerConnection { get; set; } = 100;

    /// <summary>Request bytes read ahead of the one being answered, per connection: room for one request with its largest headers.</summary>
    public const int RequestBufferBytes = 64 * 1024;

    public int AuthRequestsPerMinute { get; set; } = 20;
    /// <summary>Requests a second with one bearer token (bursts of three seconds' worth).</summary>
    public int TokenRequestsPerSecond { get; set; } = 10;
    /// <summary>Requests a second with a bearer token from one client address, whatever the token.</summary>
    public int AddressRequestsPerSecond { get; set; } = 100;
    /// <summary>A sign-in token unused for this long stops working; every use renews it.</summary>
    public double TokenLifetimeDays { get; set; } = 30;
    /// <summary>Take the client address from X-Forwarded-For when the request comes from a proxy on this host.</summary>
    public bool TrustForwardedFor { get; set; }
    public int PasswordIterations { get; set; } = 600_000;
    /// <summary>Threads that hash passwords; 0 means a quarter of the processors, at least 1.</summary>
    public int PasswordThreads { get; set; }
    /// <summary>Password checks waiting for a thread; beyond it logins are refused with 503 and Retry-After.</summary>
    public int PasswordQueueLength { get; set; } = 32;
    public int MaxRequestBodyBytes { get; set; } = 16 * 1024;
    /// <summary>How long a request body may arrive slower than 240 bytes a second before it is refused with 408.</summary>
    public double RequestBodyTimeoutSeconds { get; set; } = 5;
    public int MaxSocketMessageBytes { get; set; } = 16 * 1024;
    public int SocketMessagesPerSecond { get; set; } = 20;

    public int LeaderboardSize { get; set; } = 50;
    public int HistorySize { get; set; } = 20;

    public int ResolvePasswordThreads() => PasswordThreads > 0 ? PasswordThreads : Math.Max(1, Environment.ProcessorCount / 4);

    public long TokenLifetimeMs => (long)(TokenLifetimeDays * 86_400_000);

    /// <summary>
    /// The Redis server that keeps the cluster's membership (StackExchange.Redis form, "host:port,password=…");
    /// when set, this server is one node of a cluster and needs <see cref="PostgresConnectionString"/>.
    /// </summary>
    public string RedisConfiguration { get; set; } = "";
    /// <summary>Nodes with the same cluster id and Redis form one cluster.</summary>
    public string ClusterId { get; set; } = "brask";
    /// <summary>The port other nodes reach this node on; 0 picks a free one.</summary>
    public int ClusterPort { get; set; } = 11111;
    /// <summary>The address other nodes reach this node at; blank takes this host's address.</summary>
    public string ClusterAddress { get; set; } = "";

    public bool IsClusterNode => !string.IsNullOrWhiteSpace(RedisConfiguration);

    public bool UsesPostgres => !string.IsNullOrWhiteSpace(PostgresConnectionString);

    public Database OpenDatabase() => UsesPostgres ? new PostgresDatabase(PostgresConnectionString) : new SqliteDatabase(ResolveDatabasePath());

    public string ResolveDatabasePath()
    {
        if (!string.IsNullOrWhiteSpace(DatabasePath)) return Path.GetFullPath(DatabasePath);
        string dataHome = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(dataHome)) dataHome = AppContext.BaseDirectory;
        return Path.Combine(dataHome, "brask", "brask-server.db");
    }

    /// <summary>The battle settings that differ from the contract's numbers, with both values.</summary>
    public IEnumerable<(string Name, double Value, double Contract)> RulesDifferingFromContract()
    {
        (string, double, double)[] rules =
        [
            (nameof(MatchSeconds), MatchSeconds, BraskMatchRules.MatchSeconds),
            (nameof(OvertimeSeconds), OvertimeSeconds, BraskMatchRules.OvertimeSeconds),
            (nameof(DoubleEnergySeconds), DoubleEnergySeconds, BraskMatchRules.DoubleEnergySeconds),
            (nameof(StartEnergy), StartEnergy, BraskMatchRules.StartEnergy),
            (nameof(MaxEnergy), MaxEnergy, BraskMatchRules.MaxEnergy),
            (nameof(EnergyPerSecond), EnergyPerSecond, BraskMatchRules.EnergyPerSecond),
            (nameof(OvertimeEnergyBonus), OvertimeEnergyBonus, BraskMatchRules.OvertimeEnergyBonus),
        ];
        // The contract's numbers are floats; a setting counts as equal when it reads as the same float.
        return rules.Where(rule => (float)rule.Item2 != (float)rule.Item3);
    }

    public void Validate()
    {
        Require(StartDelaySeconds >= 0, nameof(StartDelaySeconds));
        Require(ReconnectGraceSeconds > 0, nameof(ReconnectGraceSeconds));
        Require(MatchOverrunSeconds >= 0, nameof(MatchOverrunSeconds));
        Require(MatchSeconds > 0 && OvertimeSeconds >= 0, nameof(MatchSeconds));
        Require(DoubleEnergySeconds >= 0 && DoubleEnergySeconds <= MatchSeconds, nameof(DoubleEnergySeconds));
        Require(MaxEnergy > 0 && StartEnergy >= 0 && StartEnergy <= MaxEnergy, nameof(StartEnergy));
        Require(EnergyPerSecond >= 0 && OvertimeEnergyBonus >= 0, nameof(EnergyPerSecond));
        Require(InputDelayTicks is >= 1 and <= 60, nameof(InputDelayTicks));
        Require(HorizonEveryTicks is >= 1 and <= 60, nameof(HorizonEveryTicks));
        Require(MatchmakingBaseWindow >= 0 && MatchmakingWindowGrowthPerSecond >= 0, nameof(MatchmakingBaseWindow));
        Require(QueueIdleSeconds > 0, nameof(QueueIdleSeconds));
        Require(MaxConnections >= 0, nameof(MaxConnections));
        Require(MaxConnectionsPerAddress >= 0, nameof(MaxConnectionsPerAddress));
        Require(IdleConnectionSeconds >= 1 && RequestHeadersTimeoutSeconds >= 1, nameof(IdleConnectionSeconds));
        Require(AuthRequestsPerMinute > 0, nameof(AuthRequestsPerMinute));
        Require(ResponseStallSeconds >= 1, nameof(ResponseStallSeconds));
        Require(MaxRequestsPerConnection >= 1, nameof(MaxRequestsPerConnection));
        Require(TokenRequestsPerSecond > 0 && AddressRequestsPerSecond > 0, nameof(TokenRequestsPerSecond));
        Require(TokenLifetimeMs >= 1000, nameof(TokenLifetimeDays));
        Require(PasswordIterations >= 1000, nameof(PasswordIterations));
        Require(PasswordThreads >= 0 && PasswordQueueLength >= 1, nameof(PasswordQueueLength));
        Require(MaxRequestBodyBytes >= 1024 && MaxSocketMessageBytes >= 1024, nameof(MaxRequestBodyBytes));
        Require(SocketMessagesPerSecond > 0, nameof(SocketMessagesPerSecond));
        Require(RequestBodyTimeoutSeconds >= 1.1, nameof(RequestBodyTimeoutSeconds));
        Require(LeaderboardSize > 0 && HistorySize > 0, nameof(LeaderboardSize));
        Require(ClusterPort is >= 0 and <= 65535, nameof(ClusterPort));
        if (IsClusterNode && !UsesPostgres)
            throw new InvalidOperationException(
                $"The setting {Section}:{nameof(RedisConfiguration)} makes this server a cluster node, and the nodes of a cluster share one database: set {Section}:{nameof(PostgresConnectionString)} too.");
        if (IsClusterNode && string.IsNullOrWhiteSpace(ClusterId)) throw new InvalidOperationException($"The setting {Section}:{nameof(ClusterId)} is blank.");
    }

    private static void Require(bool condition, string name)
    {
        if (!condition) throw new InvalidOperationException($"The setting {Section}:{name} is out of range.");
    }
}
