namespace BraskGame.Server;

/// <summary>
/// A cluster's match. Everything the referee needs is written to the shared store before it counts: a play is
/// relayed (acknowledged) only once it is kept, so a match that starts anew on another node goes on from its
/// last acknowledged play. The rules are the single node's: the same referee, energy meters, hands and result policy.
/// </summary>
internal sealed class MatchGrain(
    LiveMatchStore liveMatches,
    MatchStore results,
    PlayerStore players,
    ServerSettings settings,
    TimeProvider clock,
    ILogger<MatchGrain> log) : Grain, IMatchGrain
{
    private static readonly TimeSpan ReviewEvery = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan AnnounceRetryEvery = TimeSpan.FromSeconds(1);
    private const int AnnounceTries = 30;
    private static readonly TimeSpan SocketPatience = TimeSpan.FromSeconds(3);

    private readonly long graceMs = (long)(settings.ReconnectGraceSeconds * 1000);
    private LiveMatch? match;
    /// <summary>Loaded from the store after the node that ran the match was lost.</summary>
    private bool startedAnew;

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        match = liveMatches.Load(this.GetPrimaryKeyString());
        if (match is not null)
        {
            // Started anew: nobody is seated yet. A player who does not come back within the grace forfeits.
            long now = Now();
            foreach (var seat in match.Seats) seat.AwaySince ??= now;
            startedAnew = true;
            StartReviews();
            log.LogInformation("Match {MatchId} runs on this node again, from play {Seq}", match.Id, match.LastSeq);
        }
        return Task.CompletedTask;
    }

    public async Task Start(MatchStart start)
    {
        if (match is not null) return;
        var first = players.LoadProfile(start.Player1Id) ?? throw new InvalidOperationException("A paired player does not exist.");
        var second = players.LoadProfile(start.Player2Id) ?? throw new InvalidOperationException("A paired player does not exist.");
        var rules = MatchRules.From(settings);
        var created = new LiveMatch(this.GetPrimaryKeyString(),
            new MatchSeat(Sides.Player1, first, new EnergyMeter(rules)) { AwaySince = start.PairedAt },
            new MatchSeat(Sides.Player2, second, new EnergyMeter(rules)) { AwaySince = start.PairedAt },
            start.PairedAt, start.PairedAt + (long)(settings.StartDelaySeconds * 1000), rules, settings.MatchOverrunSeconds);
        await liveMatches.CreateAsync(created);
        match = created;
        StartReviews();
        log.LogInformation("Match {MatchId} runs on this node", match.Id);
        foreach (var seat in match.Seats)
        {
            var view = match.ViewFor(seat, Now());
            var ticket = await Player(seat.PlayerId).EnterMatch(match.Id, RealtimeMessages.MatchFound(view));
            if (ticket?.Socket is null) continue;
            Seat(seat, ticket.Generation, ticket.Socket);
            await liveMatches.SaveSeatAsync(match.Id, seat);
        }
    }

    public async Task<GrainReply> Attach(string playerId, long generation, IPlayerSocket socket)
    {
        if (!IsRunning(playerId)) return GrainReply.NotRunning;
        var seat = match!.SeatOf(playerId);
        if (TakesSeat(seat, generation))
        {
            bool wasAway = seat.AwaySince is not null;
            bool wasAnnounced = seat.AwayAnnounced;
            Seat(seat, generation, socket);
            if (wasAnnounced) match.RivalOf(seat).Send(RealtimeMessages.OpponentReconnected(match.Id));
            if (wasAway) await liveMatches.SaveSeatAsync(match.Id, seat);
        }
        return GrainReply.With(WireJson.Bytes(new QueueResponse { status = MatchmakingService.Matched, match = match.ViewFor(seat, Now()) }));
    }

    public async Task Detach(string playerId, long generation)
    {
        if (!IsRunning(playerId)) return;
        var seat = match!.SeatOf(playerId);
        if (generation != seat.ConnectionGeneration || seat.Connection is null) return;
        await LeaveSeatAsync(seat);
    }

    public async Task ReviewSeats()
    {
        if (match is null || match.Finished) return;
        foreach (var seat in match.Seats)
        {
            if (seat.Connection is ObserverSink sink && !await IsOpenAsync(sink.Socket)) await LeaveSeatAsync(seat);
        }
        await Review();
    }

    /// <summary>
    /// In a match started anew, a player who is back hears that the rival is not (yet), as when the rival's
    /// socket closes; the rival's return then says "opponent_reconnected".
    /// </summary>
    private void AnnounceAwayRivals()
    {
        foreach (var seat in match!.Seats)
        {
            var rival = match.RivalOf(seat);
            if (seat.Connection is null || rival.AwaySince is null || rival.AwayAnnounced) continue;
            rival.AwayAnnounced = true;
            seat.Send(RealtimeMessages.OpponentDisconnected(match.Id, settings.ReconnectGraceSeconds));
        }
    }

    /// <summary>Whether the socket answers: one on a node that was lost does not, and nothing would ever say it closed.</summary>
    private static async Task<bool> IsOpenAsync(IPlayerSocket socket)
    {
        try
        {
            return await socket.IsOpen().WaitAsync(SocketPatience);
        }
        catch (Exception failure) when (failure is OrleansException or TimeoutException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The seat's socket went away: the grace starts and the rival is told.</summary>
    private async Task LeaveSeatAsync(MatchSeat seat)
    {
        seat.Connection = null;
        seat.AwaySince = Now();
        seat.AwayAnnounced = true;
        match!.RivalOf(seat).Send(RealtimeMessages.OpponentDisconnected(match.Id, settings.ReconnectGraceSeconds));
        await liveMatches.SaveSeatAsync(match.Id, seat);
    }

    public async Task<GrainReply> Play(string playerId, long generation, IPlayerSocket socket, PlayCommand play)
    {
        if (!IsRunning(playerId)) return GrainReply.NotRunning;
        var seat = match!.SeatOf(playerId);
        await AdoptAsync(seat, generation, socket);
        long now = Now();
        // A play sent again (after a lost answer, say) is answered as before and charged once.
        if (seat.AcceptedPlays.TryGetValue(play.ClientSeq, out var earlier) && earlier.IsRepeatedBy(play)) return GrainReply.With(earlier.Message);
        string? refusal = PlayReferee.Refusal(match, seat, play, now, out int cost);
        if (refusal is not null) return GrainReply.With(RealtimeMessages.PlayRejected(refusal, play.ClientSeq, play.Card));
        try
        {
            await liveMatches.AddPlayAsync(match.Id, match.LastSeq + 1, seat.Side, play, now);
        }
        catch (Exception failure) when (failure is not OperationCanceledException)
        {
            log.LogWarning(failure, "A play in match {MatchId} could not be kept", match.Id);
            return GrainReply.With(RealtimeMessages.PlayRejected("play not saved; try again", play.ClientSeq, play.Card));
        }
        match.SendToBoth(PlayReferee.Accept(match, seat, play, now, cost).Message);
        return GrainReply.Done;
    }

    public async Task<GrainReply> Sync(string playerId, long generation, IPlayerSocket socket, int afterSeq)
    {
        if (!IsRunning(playerId)) return GrainReply.NotRunning;
        var seat = match!.SeatOf(playerId);
        await AdoptAsync(seat, generation, socket);
        return GrainReply.With(PlayReferee.SyncMessage(match, seat, afterSeq, Now()));
    }

    public async Task<GrainReply> Report(string playerId, long generation, IPlayerSocket socket, string? winnerSide, string? stateHash)
    {
        if (!IsRunning(playerId)) return GrainReply.NotRunning;
        if (!Sides.IsResult(winnerSide)) return GrainReply.With(RealtimeMessages.Error("winnerSide must be player1, player2 or draw"));
        var seat = match!.SeatOf(playerId);
        await AdoptAsync(seat, generation, socket);
        long now = Now();
        if (now < match.StartAt) return GrainReply.With(RealtimeMessages.Error("match has not started"));
        if (seat.Report is not null) return GrainReply.With(RealtimeMessages.Error("result already reported"));
        seat.Report = winnerSide;
        seat.ReportedHash = MatchSeat.ValidHash(stateHash);
        await liveMatches.SaveSeatAsync(match.Id, seat);
        var decision = ResultPolicy.Decide(match, now, graceMs, settings.ResultsByReplay);
        if (decision is not null) await FinishAsync(decision);
        return GrainReply.Done;
    }

    public async Task<GrainReply> Forfeit(string playerId, long generation, IPlayerSocket socket)
    {
        if (!IsRunning(playerId)) return GrainReply.NotRunning;
        var seat = match!.SeatOf(playerId);
        await AdoptAsync(seat, generation, socket);
        await FinishAsync(new MatchDecision(match.RivalOf(seat).Side, MatchStatuses.Forfeit));
        return GrainReply.Done;
    }

    public Task<GrainReply> View(string playerId)
    {
        if (!IsRunning(playerId)) return Task.FromResult(GrainReply.NotRunning);
        var view = match!.ViewFor(match.SeatOf(playerId), Now());
        return Task.FromResult(GrainReply.With(WireJson.Bytes(new QueueResponse { status = MatchmakingService.Matched, match = view })));
    }

    public async Task Review()
    {
        if (match is null || match.Finished) return;
        if (startedAnew) AnnounceAwayRivals();
        var decision = ResultPolicy.Decide(match, Now(), graceMs, settings.ResultsByReplay);
        if (decision is not null) await FinishAsync(decision);
    }

    private bool IsRunning(string playerId) =>
        match is not null && !match.Finished && (match.Player1.PlayerId == playerId || match.Player2.PlayerId == playerId);

    /// <summary>A grain that started anew learns the seat's socket from the player's own messages.</summary>
    private async Task AdoptAsync(MatchSeat seat, long generation, IPlayerSocket socket)
    {
        if (!TakesSeat(seat, generation)) return;
        bool wasAway = seat.AwaySince is not null;
        Seat(seat, generation, socket);
        if (wasAway) await liveMatches.SaveSeatAsync(match!.Id, seat);
    }

    /// <summary>A newer socket takes the seat; the seated one asking again keeps its numbered stream going.</summary>
    private static bool TakesSeat(MatchSeat seat, long generation) =>
        generation > seat.ConnectionGeneration || (generation == seat.ConnectionGeneration && seat.Connection is null);

    private static void Seat(MatchSeat seat, long generation, IPlayerSocket socket)
    {
        seat.Connection = new ObserverSink(socket);
        seat.ConnectionGeneration = generation;
        seat.AwaySince = null;
        seat.AwayAnnounced = false;
    }

    private async Task FinishAsync(MatchDecision decision)
    {
        var decided = match!;
        decided.Finished = true;
        var record = new FinishedMatch(
            decided.Id, decided.Player1.PlayerId, decided.Player2.PlayerId,
            decided.Player1.Profile.displayName ?? "", decided.Player2.Profile.displayName ?? "",
            decision.WinnerSide, decision.Status, decided.StartAt, Now(),
            decided.Player1.Report, decided.Player2.Report, decided.Plays.Count, MatchReplays.LogJson(decided, decision));
        (OnlineReward Player1, OnlineReward Player2)? rewards;
        try
        {
            rewards = await results.RecordLiveAsync(record);
            if (rewards is null)
            {
                // Another activation decided it first and told the players.
                DeactivateOnIdle();
                return;
            }
            log.MatchEnded(record.Id, decision);
        }
        catch (Exception failure) when (failure is not OperationCanceledException)
        {
            log.LogError(failure, "Match {MatchId} could not be stored", record.Id);
            rewards = null;
            decision = new MatchDecision(decision.WinnerSide, "not_saved");
        }
        var announcements = new List<(MatchSeat Seat, byte[] Message)>
        {
            (decided.Player1, FinishedMessage(decided.Player1, decision, rewards?.Player1)),
            (decided.Player2, FinishedMessage(decided.Player2, decision, rewards?.Player2)),
        };
        await AnnounceAsync(announcements);
        if (announcements.Count == 0) DeactivateOnIdle();
        else RetryAnnouncements(announcements);
    }

    private byte[] FinishedMessage(MatchSeat seat, MatchDecision decision, OnlineReward? reward) =>
        RealtimeMessages.MatchFinished(match!.Id, decision, reward, reward is null ? null : players.LoadProfile(seat.PlayerId));

    /// <summary>Tells each player's grain the result; those that could not be reached stay in the list.</summary>
    private async Task AnnounceAsync(List<(MatchSeat Seat, byte[] Message)> announcements)
    {
        foreach (var announcement in announcements.ToList())
        {
            var seat = announcement.Seat;
            try
            {
                await Player(seat.PlayerId).LeaveMatch(match!.Id, announcement.Message, (seat.Connection as ObserverSink)?.Socket, seat.ConnectionGeneration);
                announcements.Remove(announcement);
            }
            catch (Exception failure) when (failure is OrleansException or TimeoutException)
            {
                log.LogWarning(failure, "The result of match {MatchId} did not reach player {PlayerId} yet", match!.Id, seat.PlayerId);
            }
        }
    }

    /// <summary>A player's grain on a node that is being lost is reached once it starts anew elsewhere.</summary>
    private void RetryAnnouncements(List<(MatchSeat Seat, byte[] Message)> announcements)
    {
        int tries = 0;
        IGrainTimer? retries = null;
        retries = this.RegisterGrainTimer(async _ =>
        {
            await AnnounceAsync(announcements);
            if (announcements.Count > 0 && ++tries < AnnounceTries) return;
            retries!.Dispose();
            DeactivateOnIdle();
        }, AnnounceRetryEvery, AnnounceRetryEvery);
    }

    private void StartReviews()
    {
        this.RegisterGrainTimer(_ => Review(), ReviewEvery, ReviewEvery);
        var horizonEvery = TimeSpan.FromSeconds(settings.HorizonEveryTicks / (double)BraskMatchRules.TicksPerSecond);
        this.RegisterGrainTimer(_ => AnnounceHorizon(), horizonEvery, horizonEvery);
    }

    private Task AnnounceHorizon()
    {
        if (match is not null) HorizonAnnouncer.Announce(match, Now());
        return Task.CompletedTask;
    }

    private IPlayerGrain Player(string playerId) => GrainFactory.GetGrain<IPlayerGrain>(playerId);

    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();
}
