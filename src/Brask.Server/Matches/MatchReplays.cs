namespace BraskGame.Server;

/// <summary>
/// Replays a running match's play log with the battle rules, headless, as the first player's screen
/// computes it: the server's own account of how the battle went, whatever the players report.
/// </summary>
internal static class MatchReplays
{
    /// <summary>A report is answered by a replay at most this often while the replay says the battle goes on.</summary>
    public const long RetryMs = 2000;

    /// <summary>The battle as far as every play is known (the announced horizon), or to its last tick once all play is over.</summary>
    public static BraskReplayResult Replay(LiveMatch match, long now)
    {
        long lastTick = now >= match.PlayEndsAt ? LastPossibleTick(match) : match.AnnouncedHorizon;
        var plays = new List<BraskReplayPlay>(match.Plays.Count);
        foreach (var record in match.Plays)
        {
            var wire = record.Wire;
            if (!Enum.TryParse<UnitKind>(wire.card, ignoreCase: false, out var kind)) continue;
            plays.Add(new BraskReplayPlay(wire.tick, wire.serverSeq, wire.side == Sides.Player1, kind, wire.x, wire.z));
        }
        var first = LevelsOf(match.Player1);
        var second = LevelsOf(match.Player2);
        return BraskReplay.Run(plays, lastTick,
            (firstSeat, kind) => (firstSeat ? first : second).GetValueOrDefault(kind, 1f),
            (float)match.Rules.MatchSeconds, (float)match.Rules.OvertimeSeconds);
    }

    /// <summary>The match's log as it is kept for watching again (JSON).</summary>
    public static string LogJson(LiveMatch match, MatchDecision decision)
    {
        var plays = new BraskReplayPlayWire[match.Plays.Count];
        for (int i = 0; i < plays.Length; i++)
        {
            var wire = match.Plays[i].Wire;
            plays[i] = new BraskReplayPlayWire { tick = wire.tick, serverSeq = wire.serverSeq, side = wire.side, card = wire.card, x = wire.x, z = wire.z };
        }
        var log = new BraskMatchReplay
        {
            matchId = match.Id,
            player1Id = match.Player1.PlayerId,
            player2Id = match.Player2.PlayerId,
            player1Name = match.Player1.Profile.displayName,
            player2Name = match.Player2.Profile.displayName,
            winnerSide = decision.WinnerSide,
            status = decision.Status,
            matchSeconds = (float)match.Rules.MatchSeconds,
            overtimeSeconds = (float)match.Rules.OvertimeSeconds,
            player1Cards = match.Player1.Profile.cardStates ?? [],
            player2Cards = match.Player2.Profile.cardStates ?? [],
            plays = plays,
        };
        return System.Text.Encoding.UTF8.GetString(WireJson.Bytes(log));
    }

    /// <summary>The side the replay saw win: "player1", "player2" or "draw".</summary>
    public static string WinnerSide(BraskReplayResult result) => result.FirstSeatOutcome switch
    {
        MatchOutcome.LocalWin => Sides.Player1,
        MatchOutcome.RemoteWin => Sides.Player2,
        _ => Sides.Draw,
    };

    /// <summary>The hash as clients report it: 16 lower-case hexadecimal digits.</summary>
    public static string HashText(ulong hash) => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    // Regulation and overtime run out by then whatever happens; plays stamped after the end change nothing.
    private static long LastPossibleTick(LiveMatch match) =>
        (long)Math.Ceiling(match.Rules.PlayableSeconds * BraskMatchRules.TicksPerSecond) + match.Rules.InputDelayTicks + 1;

    private static Dictionary<UnitKind, float> LevelsOf(MatchSeat seat)
    {
        var levels = new Dictionary<UnitKind, float>();
        foreach (var card in seat.Profile.cardStates ?? [])
            if (Enum.TryParse<UnitKind>(card.kind, ignoreCase: false, out var kind)) levels[kind] = BraskCards.LevelFactor(card.level);
        return levels;
    }
}
