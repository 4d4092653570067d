namespace BraskGame.Server;

/// <summary>
/// Tells both players of every running match, a few times a tick-second, how far their battles may
/// step: the tick before the earliest stamp a play could still get. Between plays this is what lets
/// the clients move on; a relay carries the horizon too, so a match is told again only once
/// <see cref="ServerSettings.HorizonEveryTicks"/> have passed since the last horizon it got either way.
/// The announcer looks several times a tick, and each match falls due at its own moment, so the
/// messages go out spread over the interval instead of all at once.
/// </summary>
internal sealed class HorizonAnnouncer(MatchRegistry matches, ServerSettings settings, TimeProvider clock, ILogger<HorizonAnnouncer> log)
    : BackgroundService
{
    /// <summary>How many times a tick the announcer looks for matches that are due.</summary>
    public const int LooksPerTick = 4;

    private readonly long everyMs = IntervalMs(settings.HorizonEveryTicks);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1.0 / BraskMatchRules.TicksPerSecond / LooksPerTick));
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    AnnounceDue();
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

    /// <summary>Announces the horizon of every match that has had none for the interval.</summary>
    public void AnnounceDue()
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // Due half a look early, so that the gaps between horizons centre on the interval.
        long dueBefore = now - everyMs + LookMs / 2;
        foreach (var match in matches.Each())
        {
            if (match.HorizonSentAt <= dueBefore) Announce(match, now);
        }
    }

    /// <summary>Sends "match_tick" to both players when the match's horizon has moved on.</summary>
    public static void Announce(LiveMatch match, long now)
    {
        lock (match.Gate)
        {
            if (match.Finished || !match.AdvanceHorizon(now)) return;
            match.HorizonSentAt = now;
            match.SendToBoth(RealtimeMessages.MatchTick(match.Id, match.AnnouncedHorizon));
        }
    }

    public static long IntervalMs(int everyTicks) => everyTicks * 1000L / BraskMatchRules.TicksPerSecond;

    private const long LookMs = 1000 / BraskMatchRules.TicksPerSecond / LooksPerTick;
}
