namespace BraskGame.Server;

/// <summary>The server's heartbeat: pairs waiting players and ends matches whose outcome is due.</summary>
internal sealed class MatchSupervisor(
    MatchmakingService matchmaking,
    ResultReferee results,
    RecentResults recent,
    MatchFinisher finisher,
    ILogger<MatchSupervisor> log) : BackgroundService
{
    private static readonly TimeSpan StoreWaitOnStop = TimeSpan.FromSeconds(5);

    private static readonly TimeSpan Tick = TimeSpan.FromMilliseconds(100);
    private const int PruneEveryTicks = 100;

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Tick);
        int ticks = 0;
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    matchmaking.PairWaiting();
                    results.ReviewAll();
                    if (++ticks % PruneEveryTicks == 0) recent.Prune();
                }
                catch (Exception exception)
                {
                    log.LogError(exception, "Match supervision failed");
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Shutting down.
        }
    }

    /// <summary>Lets matches decided just before the stop reach the database.</summary>
    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        await base.StopAsync(cancellationToken);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (finisher.Pending > 0 && waited.Elapsed < StoreWaitOnStop && !cancellationToken.IsCancellationRequested)
        {
            await Task.Delay(20, CancellationToken.None);
        }
    }
}
