namespace BraskGame.Server;

/// <summary>
/// Tells both players of every running match, a few times a tick-second, how far their battles may
/// step: the tick before the earliest stamp a play could still get. Between plays this is what lets
/// the clients move on; with a play the relay carries it too.
/// </summary>
internal sealed class HorizonAnnouncer(MatchRegistry matches, ServerSettings settings, TimeProvider clock, ILogger<HorizonAnnouncer> log)
    : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var every = TimeSpan.FromSeconds(settings.HorizonEveryTicks / (double)BraskMatchRules.TicksPerSecond);
        using var timer = new PeriodicTimer(every);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    AnnounceAll();
                }
                catch (Exception exception)
                {
                    log.LogError(exception, "Announcing match horizons failed");
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Shutting down.
        }
    }

    public void AnnounceAll()
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        foreach (var match in matches.All) Announce(match, now);
    }

    /// <summary>Sends "match_tick" to both players when the match's horizon has moved on.</summary>
    public static void Announce(LiveMatch match, long now)
    {
        lock (match.Gate)
        {
            if (match.Finished || !match.AdvanceHorizon(now)) return;
            match.SendToBoth(RealtimeMessages.MatchTick(match.Id, match.AnnouncedHorizon));
        }
    }
}
