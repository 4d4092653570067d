using Orleans.Runtime;

namespace BraskGame.Server;

/// <summary>
/// Watches the cluster's membership. When a node is declared dead, the grains it held start anew wherever
/// they are next called: this node registers its sockets again and wakes every running match, so that a
/// match whose players both sat on the lost node is still decided (by forfeit, once the grace is over), and
/// a match that lived on finds the seats whose sockets were on the lost node away.
/// A slow sweep (once a minute: it calls every running match) does the same for matches left without a grain
/// by a node that stopped.
/// </summary>
internal sealed class ClusterWatch(
    IClusterMembershipService membership,
    ClusterMatchChannel channel,
    LiveMatchStore liveMatches,
    IGrainFactory grains,
    ILogger<ClusterWatch> log) : BackgroundService
{
    private static readonly TimeSpan SweepEvery = TimeSpan.FromSeconds(60);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var sweeps = SweepAsync(stoppingToken);
        var dead = new HashSet<SiloAddress>();
        try
        {
            await foreach (var snapshot in membership.MembershipUpdates.WithCancellation(stoppingToken))
            {
                bool newlyDead = false;
                foreach (var (silo, member) in snapshot.Members)
                {
                    if (member.Status == SiloStatus.Dead && dead.Add(silo)) newlyDead = true;
                }
                if (!newlyDead) continue;
                log.LogWarning("A node of the cluster was declared dead; moving its players' matches");
                await Task.WhenAll(channel.RejoinAllAsync(stoppingToken), WakeMatchesAsync(match => match.ReviewSeats(), stoppingToken));
            }
        }
        catch (OperationCanceledException)
        {
            // Shutting down.
        }
        await sweeps;
    }

    private async Task SweepAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(SweepEvery);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken)) await WakeMatchesAsync(match => match.Review(), stoppingToken);
        }
        catch (OperationCanceledException)
        {
            // Shutting down.
        }
    }

    private async Task WakeMatchesAsync(Func<IMatchGrain, Task> wake, CancellationToken stoppingToken)
    {
        try
        {
            var ids = liveMatches.AllIds();
            await Parallel.ForEachAsync(ids, new ParallelOptions { MaxDegreeOfParallelism = 16, CancellationToken = stoppingToken },
                async (id, _) =>
                {
                    try
                    {
                        await wake(grains.GetGrain<IMatchGrain>(id));
                    }
                    catch (Exception failure) when (failure is OrleansException or TimeoutException)
                    {
                        // Its node is not yet declared dead; the next sweep wakes it.
                    }
                });
        }
        catch (Exception failure) when (failure is not OperationCanceledException)
        {
            log.LogWarning(failure, "Waking the running matches failed");
        }
    }
}
