namespace BraskGame.Server;

/// <summary>A running match. Every member that changes is guarded by <see cref="Gate"/>.</summary>
internal sealed class LiveMatch(string id, MatchSeat player1, MatchSeat player2, long createdAt, long startAt, MatchRules rules, double overrunSeconds)
{
    public object Gate { get; } = new();
    public string Id { get; } = id;
    public MatchSeat Player1 { get; } = player1;
    public MatchSeat Player2 { get; } = player2;
    public long CreatedAt { get; } = createdAt;
    public long StartAt { get; } = startAt;
    public MatchRules Rules { get; } = rules;

    /// <summary>No play is accepted from this moment: the end of overtime.</summary>
    public long PlayEndsAt { get; } = startAt + (long)(rules.PlayableSeconds * 1000);

    /// <summary>The match is decided at the latest at this moment, with whatever reports exist.</summary>
    public long Deadline { get; } = startAt + (long)((rules.PlayableSeconds + overrunSeconds) * 1000);

    /// <summary>
    /// The last tick for which both players have been told every play: no play is ever stamped at it
    /// or before it. At the start every play lies at least the input delay ahead.
    /// </summary>
    public long AnnouncedHorizon { get; private set; } = rules.InputDelayTicks - 1;

    /// <summary>
    /// When a horizon last went to both players, with a relay or in "match_tick"; read without the lock by the
    /// announcer to find the matches that are due.
    /// </summary>
    public long HorizonSentAt
    {
        get => Volatile.Read(ref horizonSentAt);
        set => Volatile.Write(ref horizonSentAt, value);
    }

    private long horizonSentAt = startAt;

    public List<PlayRecord> Plays { get; } = [];

    /// <summary>The replay of the play log once it saw the battle end; a replay that ended never changes.</summary>
    public BraskReplayResult? Replayed { get; set; }

    /// <summary>No report brings on another replay before this moment.</summary>
    public long NextReplayAt { get; set; }
    public int LastSeq { get; set; }
    public bool Finished { get; set; }

    public IEnumerable<MatchSeat> Seats => [Player1, Player2];

    public MatchSeat SeatOf(string playerId) =>
        Player1.PlayerId == playerId ? Player1
        : Player2.PlayerId == playerId ? Player2
        : throw new ArgumentException("The player has no seat in this match.", nameof(playerId));

    public MatchSeat RivalOf(MatchSeat seat) => ReferenceEquals(seat, Player1) ? Player2 : Player1;

    public double ElapsedSeconds(long now) => Math.Max(0, (now - StartAt) / 1000.0);

    /// <summary>The battle tick the server's clock has reached at <paramref name="now"/>.</summary>
    public long TickAt(long now) => now <= StartAt ? 0 : (now - StartAt) * BraskMatchRules.TicksPerSecond / 1000;

    /// <summary>The tick a play accepted at <paramref name="now"/> takes effect at: the input delay ahead, after every tick announced.</summary>
    public long StampFor(long now) => Math.Max(TickAt(now) + Rules.InputDelayTicks, AnnouncedHorizon + 1);

    public static double SecondsAt(long tick) => tick / (double)BraskMatchRules.TicksPerSecond;

    /// <summary>
    /// Moves the horizon to the tick before the earliest stamp a play could now get; true when it moved,
    /// so that both players are to be told.
    /// </summary>
    public bool AdvanceHorizon(long now)
    {
        long horizon = TickAt(now) + Rules.InputDelayTicks - 1;
        if (horizon <= AnnouncedHorizon) return false;
        AnnouncedHorizon = horizon;
        return true;
    }

    /// <summary>The match as <paramref name="seat"/>'s player sees it at <paramref name="now"/>.</summary>
    public BraskOnlineMatch ViewFor(MatchSeat seat, long now) => new()
    {
        matchId = Id,
        side = seat.Side,
        player1Id = Player1.PlayerId,
        player2Id = Player2.PlayerId,
        you = seat.Profile,
        opponent = RivalOf(seat).PublicProfile,
        startAt = StartAt,
        serverTime = now,
        serverSeq = LastSeq,
        yourElixir = (float)Math.Max(0, seat.Energy.ValueAt(ElapsedSeconds(now))),
        status = MatchStatuses.Running,
        horizon = AnnouncedHorizon,
    };

    public void SendToBoth(byte[] message)
    {
        Player1.Send(message);
        Player2.Send(message);
    }
}
