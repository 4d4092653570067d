namespace BraskGame.Server;

/// <summary>The line an operator reads when a match ends: how it was decided, who won and, after a replay, the battle's final state hash.</summary>
internal static class MatchEndLog
{
    public static void MatchEnded(this ILogger log, string matchId, MatchDecision decision)
    {
        if (decision.StateHash is null)
        {
            log.LogInformation("Match {MatchId} ended {Status}, winner {WinnerSide}", matchId, decision.Status, decision.WinnerSide);
            return;
        }
        log.LogInformation("Match {MatchId} ended {Status}, winner {WinnerSide}, final state hash {StateHash} ({HashMismatches} of {HashesCompared} reported hashes differ)",
            matchId, decision.Status, decision.WinnerSide, decision.StateHash, decision.HashMismatches, decision.HashesCompared);
    }
}
