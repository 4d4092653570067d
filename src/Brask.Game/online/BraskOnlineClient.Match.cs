using System.Globalization;
using System.Net.WebSockets;
using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The realtime match channel: incoming messages by type, relayed plays in server order without
/// repeats, the server clock, the second player's mirrored frame, local plays and the result report.
/// </summary>
public sealed partial class BraskOnlineClient
{
    public const string Player1Side = BraskSides.Player1;
    public const string Player2Side = BraskSides.Player2;
    public const string DrawSide = BraskSides.Draw;
    public const string MatchSavedText = "MATCH SAVED ON SERVER";

    private const string IdleStatus = "idle";

    /// <summary>Hands one local play to the channel; it takes effect when the server relays it back.</summary>
    public bool SendPlay(UnitKind kind, Vector3 localPosition)
    {
        if (!InOnlineMatch || !SocketIsOpen) return false;
        if (GetServerNowMs() < MatchStartAt) return false;
        var serverPosition = ToServerPosition(localPosition);
        clientSeq++;
        SendSocket(JsonFields.Write(new PlayRequest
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
        SettledMatchId = MatchId;
        if (!SocketIsOpen) return;
        string winnerSide = outcome switch
        {
            MatchOutcome.LocalWin => Side ?? "",
            MatchOutcome.Draw => DrawSide,
            _ => Side == Player1Side ? Player2Side : Player1Side,
        };
        var battle = BraskMatchController.Instance;
        SendSocket(JsonFields.Write(new MatchResultRequest
        {
            winnerSide = winnerSide,
            stateHash = battle?.FinalStateHash is { } hash ? hash.ToString("x16", CultureInfo.InvariantCulture) : "",
            endTick = battle is { MatchEnded: true } ? battle.EndTick : 0,
        }));
    }

    /// <summary>1 + 0.08 per level above 1 of the card in the owner's server profile; 1 when it holds none.</summary>
    public float ApplyOnlineCardLevel(UnitStats stats, bool localOwner)
    {
        var cards = (localOwner ? Profile : Opponent)?.cardStates;
        if (cards == null) return 1f;
        string name = stats.kind.ToString();
        foreach (var card in cards)
        {
            if (card != null && card.kind == name) return BraskCards.LevelFactor(card.level);
        }
        return 1f;
    }

    public string? OpponentName => Opponent?.displayName;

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

    private bool SocketIsOpen => socket is { State: WebSocketState.Open };

    private void HandleSocketMessage(string raw)
    {
        var message = SafeJson<WsEnvelope>(raw);
        if (message == null || IsBlank(message.type)) return;
        switch (message.type)
        {
            case "auth_ok":
                ApplyProfile(message.player);
                CheckMatchStillKnown(message);
                if (message.matchmaking != null && IsMatched(message.matchmaking))
                {
                    ApplyMatch(message.matchmaking.match);
                    RequestMatchSync();
                }
                break;
            case "match_found":
                ApplyMatch(FlatMatch(message));
                break;
            case "queue_status":
                if (message.status == MatchedStatus && message.match != null) ApplyMatch(message.match);
                break;
            case "play_card":
                HandlePlayWire(FlatPlay(message));
                break;
            case "match_tick":
                if (string.Equals(message.matchId, MatchId, StringComparison.Ordinal)) MoveHorizon(message.horizon);
                break;
            case "match_sync":
                if (message.status == IdleStatus) break;
                ApplyMatch(FlatMatch(message));
                if (message.events != null)
                {
                    foreach (var play in message.events) HandlePlayWire(play);
                }
                MoveHorizon(message.horizon);
                break;
            case "play_rejected":
                OnPlayRejected(message.reason);
                break;
            case "opponent_disconnected":
                OnRivalAway(message.graceSeconds);
                SetStatus(BraskOnlineStatus.RivalDisconnected);
                break;
            case "opponent_reconnected":
                OnRivalBack();
                SetStatus(BraskOnlineStatus.RivalReconnected);
                RequestMatchSync();
                break;
            case "match_finished":
                KeepDecision(message);
                FinishServerMatch(message.reward);
                break;
        }
    }

    private void FinishServerMatch(OnlineReward? reward)
    {
        IsSearching = false;
        InOnlineMatch = false;
        LastRewardSummary = reward == null
            ? MatchSavedText
            : "+" + reward.cardCopies.ToString(CultureInfo.InvariantCulture) + " " + reward.rewardCard
                + " cards • Trophies " + reward.trophies.ToString(CultureInfo.InvariantCulture);
        StartRoutine(RefreshProfile());
        ServerMatchFinished?.Invoke();
        SetStatus(BraskOnlineStatus.MatchFinished);
    }

    /// <summary>Applies a relayed play once, in server order; repeats and stale numbers are dropped.</summary>
    private void HandlePlayWire(BraskOnlinePlayWire? message)
    {
        if (message == null) return;
        MoveHorizon(message.horizon);
        if (message.serverSeq <= lastAppliedServerSeq) return;
        lastAppliedServerSeq = message.serverSeq;
        bool isLocal = Profile != null && string.Equals(message.playerId, Profile.id, StringComparison.Ordinal);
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

    /// <summary>
    /// The last battle tick of which the server has sent every play: the battle steps no further.
    /// Without limit from a server that announces no horizon (its plays then apply as they come).
    /// </summary>
    public long TickHorizon { get; private set; } = long.MaxValue;

    /// <summary>The second player's screen shows the server's field turned half a turn.</summary>
    public bool MirrorsServerField => Mirrored;

    /// <summary>A horizon only moves on; a message without one (-1) leaves it.</summary>
    private void MoveHorizon(long horizon)
    {
        if (horizon >= 0 && (TickHorizon == long.MaxValue || horizon > TickHorizon)) TickHorizon = horizon;
    }

    private void RequestMatchSync()
    {
        if (!InOnlineMatch || !SocketIsOpen) return;
        SendSocket(JsonFields.Write(new SyncRequest { afterSeq = lastAppliedServerSeq }));
    }

    private bool Mirrored => Side == Player2Side;

    /// <summary>The server's frame is player1's; player2 sees the arena turned half a turn.</summary>
    private Vector3 ToServerPosition(Vector3 local) => Mirrored ? new Vector3(-local.X, local.Y, -local.Z) : local;

    private Vector3 FromServerPosition(float x, float z) => Mirrored ? new Vector3(-x, 0f, -z) : new Vector3(x, 0f, z);

    private static BraskOnlineMatch FlatMatch(WsEnvelope message) => new()
    {
        matchId = message.matchId,
        side = message.side,
        player1Id = message.player1Id,
        player2Id = message.player2Id,
        you = message.you,
        opponent = message.opponent,
        startAt = message.startAt,
        serverTime = message.serverTime,
        serverSeq = message.serverSeq,
        yourElixir = message.yourElixir,
        status = message.status,
        horizon = message.horizon,
    };

    private static BraskOnlinePlayWire FlatPlay(WsEnvelope message) => new()
    {
        type = message.type,
        playerId = message.playerId,
        side = message.side,
        card = message.card,
        x = message.x,
        z = message.z,
        elixir = message.elixir,
        serverSeq = message.serverSeq,
        clientSeq = message.clientSeq,
        tick = message.tick,
        horizon = message.horizon,
    };
}
