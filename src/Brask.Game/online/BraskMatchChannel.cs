using System.Globalization;
using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The realtime match: the assignment and its state, incoming messages by type, relayed plays in
/// server order without repeats, the server clock and tick horizon, the second player's mirrored
/// frame, local plays, the result report and the forfeit.
/// </summary>
internal sealed class BraskMatchChannel(Component host, BraskOnlineSession session, BraskMatchSocket socket,
    BraskOnlineStatusLine status, BraskMatchPresence presence)
{
    private const string IdleStatus = "idle";

    private readonly Queue<BraskOnlinePlayEvent> pendingPlays = new();
    private int clientSeq;
    private int lastAppliedServerSeq;
    private double serverClockOffsetMs;

    public BraskOnlinePlayer? Opponent { get; private set; }
    public string? MatchId { get; private set; }
    public string? Side { get; private set; }
    public long MatchStartAt { get; private set; }
    public long LastServerTime { get; private set; }
    public float ServerElixir { get; private set; } = 5f;
    public bool InOnlineMatch { get; private set; }
    public string LastRewardSummary { get; private set; } = "";

    /// <summary>
    /// The last battle tick of which the server has sent every play: the battle steps no further.
    /// Without limit from a server that announces no horizon (its plays then apply as they come).
    /// </summary>
    public long TickHorizon { get; private set; } = long.MaxValue;

    /// <summary>The second player's screen shows the server's field turned half a turn.</summary>
    public bool Mirrored => Side == BraskSides.Player2;

    public event Action? MatchReady;
    public event Action<BraskOnlinePlayEvent>? PlayReceived;
    public event Action? ServerMatchFinished;
    public event Action<string>? PlayRejected;

    /// <summary>An assignment or the match's end has settled the search, if one ran.</summary>
    public event Action? SearchOver;

    /// <summary>Hands one local play to the channel; it takes effect when the server relays it back.</summary>
    public bool SendPlay(UnitKind kind, Vector3 localPosition)
    {
        if (!InOnlineMatch || !socket.IsOpen) return false;
        if (GetServerNowMs() < MatchStartAt) return false;
        var serverPosition = ToServerPosition(localPosition);
        clientSeq++;
        socket.Send(JsonFields.Write(new PlayRequest
        {
            clientSeq = clientSeq,
            card = kind.ToString(),
            x = serverPosition.X,
            z = serverPosition.Z,
        }));
        return true;
    }

    /// <summary>Delivers, oldest first, the plays that arrived while nobody listened.</summary>
    public void FlushPendingPlays()
    {
        while (pendingPlays.Count > 0 && PlayReceived != null) PlayReceived(pendingPlays.Dequeue());
    }

    /// <summary>Claims the local battle's outcome; the match ends for the client when "match_finished" arrives.</summary>
    public void ReportResult(MatchOutcome outcome)
    {
        if (!InOnlineMatch) return;
        // The local battle is over whether or not the report gets out.
        BraskMatchPresence.SettledMatchId = MatchId;
        if (!socket.IsOpen) return;
        string winnerSide = outcome switch
        {
            MatchOutcome.LocalWin => Side ?? "",
            MatchOutcome.Draw => BraskSides.Draw,
            _ => Side == BraskSides.Player1 ? BraskSides.Player2 : BraskSides.Player1,
        };
        var battle = BraskMatchController.Instance;
        socket.Send(JsonFields.Write(new MatchResultRequest
        {
            winnerSide = winnerSide,
            stateHash = battle?.FinalStateHash is { } hash ? hash.ToString("x16", CultureInfo.InvariantCulture) : "",
            endTick = battle is { MatchEnded: true } ? battle.EndTick : 0,
        }));
    }

    /// <summary>Gives the running match up; the server answers with "match_finished" for both sides.</summary>
    public void ForfeitMatch()
    {
        if (!InOnlineMatch) return;
        BraskMatchPresence.SettledMatchId = MatchId;
        if (socket.IsOpen) socket.Send(JsonFields.Write(new ForfeitRequest()));
    }

    /// <summary>Signed out: no match, no rival, no side.</summary>
    public void Forget()
    {
        InOnlineMatch = false;
        Opponent = null;
        MatchId = null;
        Side = null;
    }

    /// <summary>1 + 0.08 per level above 1 of the card in the owner's server profile; 1 when it holds none.</summary>
    public float ApplyOnlineCardLevel(UnitStats stats, bool localOwner)
    {
        var cards = (localOwner ? session.Profile : Opponent)?.cardStates;
        if (cards == null) return 1f;
        string name = stats.kind.ToString();
        foreach (var card in cards)
        {
            if (card != null && card.kind == name) return BraskCards.LevelFactor(card.level);
        }
        return 1f;
    }

    public PlayerGeoIdentity? OpponentIdentity()
    {
        if (Opponent == null) return null;
        return new PlayerGeoIdentity
        {
            countryName = Opponent.countryName ?? "",
            countryCode = Opponent.countryCode ?? "",
            regionName = Opponent.regionName ?? "",
            cityName = Opponent.cityName ?? "",
        };
    }

    /// <summary>The server's clock as estimated from the last match assignment.</summary>
    public long GetServerNowMs() => Engine.Utc.NowMs + (long)serverClockOffsetMs;

    public void HandleSocketMessage(string raw)
    {
        var message = BraskServerRequests.SafeJson<WsEnvelope>(raw);
        if (message == null || string.IsNullOrWhiteSpace(message.type)) return;
        switch (message.type)
        {
            case "auth_ok":
                session.ApplyProfile(message.player);
                CheckMatchStillKnown(message);
                if (message.matchmaking != null && BraskMatchmaking.IsMatched(message.matchmaking))
                {
                    ApplyMatch(message.matchmaking.match);
                    RequestMatchSync();
                }
                break;
            case "match_found":
                ApplyMatch(BraskMatchEnvelope.AsMatch(message));
                break;
            case "queue_status":
                if (message.status == BraskMatchmaking.MatchedStatus && message.match != null) ApplyMatch(message.match);
                break;
            case "play_card":
                HandlePlayWire(BraskMatchEnvelope.AsPlay(message));
                break;
            case "match_tick":
                if (string.Equals(message.matchId, MatchId, StringComparison.Ordinal)) MoveHorizon(message.horizon);
                break;
            case "match_sync":
                if (message.status == IdleStatus) break;
                ApplyMatch(BraskMatchEnvelope.AsMatch(message));
                if (message.events != null)
                {
                    foreach (var play in message.events) HandlePlayWire(play);
                }
                MoveHorizon(message.horizon);
                break;
            case "play_rejected":
                status.Set(BraskOnlineStatus.PlayRejectedPrefix + message.reason);
                PlayRejected?.Invoke(message.reason ?? "");
                break;
            case "opponent_disconnected":
                presence.RivalAway(message.graceSeconds);
                status.Set(BraskOnlineStatus.RivalDisconnected);
                break;
            case "opponent_reconnected":
                presence.RivalBack();
                status.Set(BraskOnlineStatus.RivalReconnected);
                RequestMatchSync();
                break;
            case "match_finished":
                presence.KeepDecision(message, MatchId, Side);
                FinishServerMatch(message.reward);
                break;
        }
    }

    /// <summary>
    /// Takes a match assignment. A new match resets the play counters and the queued plays; the
    /// same match again (a re-sync) keeps them. <see cref="MatchReady"/> is raised either way.
    /// </summary>
    public void ApplyMatch(BraskOnlineMatch? match)
    {
        if (match == null || string.IsNullOrWhiteSpace(match.matchId)) return;
        if (BraskMatchPresence.IsSettled(match))
        {
            StayOutOfSettledMatch(match);
            return;
        }
        bool sameMatch = string.Equals(match.matchId, MatchId, StringComparison.Ordinal);
        MatchId = match.matchId;
        Side = match.side;
        Opponent = match.opponent;
        ServerElixir = match.yourElixir;
        MatchStartAt = match.startAt;
        LastServerTime = match.serverTime;
        serverClockOffsetMs = match.serverTime - Engine.Utc.NowMs;
        if (!sameMatch)
        {
            presence.Reset();
            BraskMatchPresence.SettledMatchId = null;
            clientSeq = 0;
            lastAppliedServerSeq = 0;
            pendingPlays.Clear();
            TickHorizon = match.horizon >= 0 ? match.horizon : long.MaxValue;
        }
        else
        {
            MoveHorizon(match.horizon);
        }
        SearchOver?.Invoke();
        InOnlineMatch = true;
        status.Set(BraskOnlineStatus.MatchFound);
        MatchReady?.Invoke();
    }

    /// <summary>
    /// The server still runs a match this player has finished with (a greeting after a reconnect, or
    /// a join answered with it): it is not taken up again; its decision still comes as "match_finished".
    /// </summary>
    private void StayOutOfSettledMatch(BraskOnlineMatch match)
    {
        if (InOnlineMatch) return;
        // Kept so that its decision, when it comes, is read from this player's side.
        MatchId = match.matchId;
        Side = match.side;
        SearchOver?.Invoke();
        status.Set(BraskOnlineStatus.LastMatchUndecided);
    }

    /// <summary>
    /// A greeting that names no running match, though this client is in one the server had made
    /// before the greeting: the server lost it.
    /// </summary>
    private void CheckMatchStillKnown(WsEnvelope greeting)
    {
        if (!InOnlineMatch || greeting.serverTime < LastServerTime) return;
        if (greeting.matchmaking?.match?.matchId is { } named && named == MatchId) return;
        InOnlineMatch = false;
        presence.LostByServer(MatchId);
        status.Set(BraskOnlineStatus.ServerLostMatch);
    }

    private void FinishServerMatch(OnlineReward? reward)
    {
        SearchOver?.Invoke();
        InOnlineMatch = false;
        LastRewardSummary = reward == null
            ? BraskOnlineClient.MatchSavedText
            : "+" + reward.cardCopies.ToString(CultureInfo.InvariantCulture) + " " + reward.rewardCard
                + " cards • Trophies " + reward.trophies.ToString(CultureInfo.InvariantCulture);
        host.StartRoutine(session.RefreshProfile());
        ServerMatchFinished?.Invoke();
        status.Set(BraskOnlineStatus.Finished(presence.ServerOutcome));
    }

    /// <summary>Applies a relayed play once, in server order; repeats and stale numbers are dropped.</summary>
    private void HandlePlayWire(BraskOnlinePlayWire? message)
    {
        if (message == null) return;
        MoveHorizon(message.horizon);
        if (message.serverSeq <= lastAppliedServerSeq) return;
        lastAppliedServerSeq = message.serverSeq;
        var profile = session.Profile;
        bool isLocal = profile != null && string.Equals(message.playerId, profile.id, StringComparison.Ordinal);
        if (isLocal) ServerElixir = message.elixir;
        var play = new BraskOnlinePlayEvent
        {
            card = message.card,
            isLocal = isLocal,
            position = FromServerPosition(message.x, message.z),
            localElixir = message.elixir,
            serverSeq = message.serverSeq,
            tick = message.tick,
        };
        if (PlayReceived != null) PlayReceived(play);
        else pendingPlays.Enqueue(play);
    }

    /// <summary>A horizon only moves on; a message without one (-1) leaves it.</summary>
    private void MoveHorizon(long horizon)
    {
        if (horizon >= 0 && (TickHorizon == long.MaxValue || horizon > TickHorizon)) TickHorizon = horizon;
    }

    private void RequestMatchSync()
    {
        if (!InOnlineMatch || !socket.IsOpen) return;
        socket.Send(JsonFields.Write(new SyncRequest { afterSeq = lastAppliedServerSeq }));
    }

    /// <summary>The server's frame is player1's; player2 sees the arena turned half a turn.</summary>
    private Vector3 ToServerPosition(Vector3 local) => Mirrored ? new Vector3(-local.X, local.Y, -local.Z) : local;

    private Vector3 FromServerPosition(float x, float z) => Mirrored ? new Vector3(-x, 0f, -z) : new Vector3(x, 0f, z);
}
