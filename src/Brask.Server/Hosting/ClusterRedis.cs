using StackExchange.Redis;

namespace BraskGame.Server;

/// <summary>
/// The cluster's Redis as the shared limits see it: one connection, opened at start, never waited for. While
/// it is down every call is skipped at once and each node's own limits apply; the outage is logged once when
/// it begins and once when it ends.
/// </summary>
internal sealed class ClusterRedis : IAsyncDisposable
{
    /// <summary>How long a shared limit waits for Redis before it lets the request through on the node's own limit.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMilliseconds(500);

    private readonly Task<ConnectionMultiplexer> connecting;
    private readonly ILogger<ClusterRedis> log;
    private const int Healthy = 0, Recovered = 1, Out = 2;
    private int outage;

    public ClusterRedis(ServerSettings settings, ILogger<ClusterRedis> log)
    {
        this.log = log;
        KeyPrefix = $"brask:{settings.ClusterId}:";
        var options = ConfigurationOptions.Parse(settings.RedisConfiguration);
        options.AbortOnConnectFail = false;
        // A command for a Redis that is down fails at once instead of waiting in a backlog.
        options.BacklogPolicy = BacklogPolicy.FailFast;
        options.AsyncTimeout = (int)Patience.TotalMilliseconds;
        connecting = ConnectionMultiplexer.ConnectAsync(options);
    }

    /// <summary>Every key of this cluster's shared limits starts with this.</summary>
    public string KeyPrefix { get; }

    /// <summary>The database when Redis is connected; null (and the outage noted) when it is not.</summary>
    public IDatabase? Database()
    {
        if (connecting.IsCompletedSuccessfully && connecting.Result.IsConnected) return connecting.Result.GetDatabase();
        if (connecting.IsCompleted) NoteFailure(null);
        return null;
    }

    /// <summary>Runs a call on Redis within the patience; the fallback when Redis is down, slow or failing.</summary>
    public async Task<T> TryAsync<T>(Func<IDatabase, Task<T>> call, T fallback)
    {
        if (Database() is not { } database) return fallback;
        try
        {
            T result = await call(database).WaitAsync(Patience);
            NoteSuccess();
            return result;
        }
        catch (Exception failure) when (failure is RedisException or TimeoutException)
        {
            NoteFailure(failure);
            return fallback;
        }
    }

    /// <summary>Sends a write without waiting for it; one that fails is noted as an outage.</summary>
    public void Send(Func<IDatabase, Task> write)
    {
        if (Database() is not { } database) return;
        try
        {
            write(database).ContinueWith(task => NoteFailure(task.Exception), CancellationToken.None,
                TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        catch (RedisException failure)
        {
            NoteFailure(failure);
        }
    }

    /// <summary>True once after an outage ended: writes sent during it were lost, so what Redis holds must be written again.</summary>
    public bool TakeRecovery() => Interlocked.CompareExchange(ref outage, Healthy, Recovered) == Recovered;

    private void NoteSuccess()
    {
        if (Interlocked.CompareExchange(ref outage, Recovered, Out) == Out)
            log.LogInformation("The cluster's Redis is reachable again: the per-address limits are shared across nodes again");
    }

    private void NoteFailure(Exception? failure)
    {
        if (Interlocked.Exchange(ref outage, Out) != Out)
            log.LogWarning(failure, "The cluster's Redis is out of reach: each node holds the per-address limits on its own until it is back");
    }

    public async ValueTask DisposeAsync()
    {
        if (connecting.IsCompletedSuccessfully) await connecting.Result.DisposeAsync();
    }
}
