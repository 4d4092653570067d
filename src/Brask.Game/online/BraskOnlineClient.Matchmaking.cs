using System.Collections;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>Matchmaking: join the queue, poll it until paired, leave it, and apply a match assignment.</summary>
public sealed partial class BraskOnlineClient
{
    public const float QueuePollSeconds = 1f;

    private const string MatchedStatus = "matched";
    private const string EmptyBody = "{}";

    /// <summary>Starts a search unless one is running or a match is on.</summary>
    public void FindOnlineMatch()
    {
        if (IsSearching || InOnlineMatch) return;
        StartRoutine(SearchRoutine());
    }

    public void LeaveQueue()
    {
        if (!IsSearching) return;
        StartRoutine(LeaveQueueRoutine());
    }

    private IEnumerator SearchRoutine()
    {
        SetStatus(BraskOnlineStatus.Connecting);
        yield return SignInIfNeeded();
        if (!IsAuthenticated)
        {
            SetStatus(OfflineStatus);
            yield break;
        }
        if (GeoHasCountry) yield return SyncIdentity();
        ReclaimChannel();
        ConnectSocket();
        var joined = new RestAnswer();
        yield return Exchange("POST", "/matchmaking/join", EmptyBody, authorize: true, joined);
        if (!joined.Succeeded)
        {
            SetStatus(BraskOnlineStatus.MatchmakingError);
            yield break;
        }
        var queue = SafeJson<QueueResponse>(joined.Body);
        if (IsMatched(queue))
        {
            ApplyMatch(queue!.match);
            yield break;
        }
        IsSearching = true;
        SetStatus(BraskOnlineStatus.Searching);
        StopRoutine(queuePoll);
        queuePoll = StartRoutine(PollQueueRoutine());
    }

    private IEnumerator PollQueueRoutine()
    {
        while (IsSearching && !InOnlineMatch)
        {
            yield return new WaitRealtime(QueuePollSeconds);
            var polled = new RestAnswer();
            yield return Exchange("GET", "/matchmaking/status", null, authorize: true, polled);
            if (polled.Status == 401)
            {
                ClearAuth();
                yield break;
            }
            var queue = SafeJson<QueueResponse>(polled.Body);
            if (IsMatched(queue))
            {
                ApplyMatch(queue!.match);
                yield break;
            }
        }
    }

    private IEnumerator LeaveQueueRoutine()
    {
        IsSearching = false;
        yield return SendRequest("POST", "/matchmaking/leave", EmptyBody, null, authorize: true);
        SetStatus(BraskOnlineStatus.Ready);
    }

    private static bool IsMatched(QueueResponse? queue) => queue != null && queue.status == MatchedStatus && queue.match != null;

    /// <summary>
    /// Takes a match assignment. A new match resets the play counters and the queued plays; the
    /// same match again (a re-sync) keeps them. <see cref="MatchReady"/> is raised either way.
    /// </summary>
    private void ApplyMatch(BraskOnlineMatch? match)
    {
        if (match == null || IsBlank(match.matchId)) return;
        if (IsSettled(match))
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
            ResetPresence();
            SettledMatchId = null;
            clientSeq = 0;
            lastAppliedServerSeq = 0;
            pendingPlays.Clear();
            TickHorizon = match.horizon >= 0 ? match.horizon : long.MaxValue;
        }
        else if (match.horizon >= 0 && (TickHorizon == long.MaxValue || match.horizon > TickHorizon))
        {
            TickHorizon = match.horizon;
        }
        IsSearching = false;
        InOnlineMatch = true;
        if (queuePoll != null)
        {
            queuePoll.Stop();
            queuePoll = null;
        }
        SetStatus(BraskOnlineStatus.MatchFound);
        MatchReady?.Invoke();
    }
}
