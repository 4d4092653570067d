using System.Collections;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// Matchmaking: join the queue, poll it until paired, leave it. The assignment it finds goes to the
/// match channel, which ends the search when it takes one.
/// </summary>
internal sealed class BraskMatchmaking
{
    public const string MatchedStatus = "matched";

    private const string EmptyBody = "{}";

    private readonly Component host;
    private readonly BraskServerRequests requests;
    private readonly BraskOnlineSession session;
    private readonly BraskMatchSocket socket;
    private readonly BraskOnlineStatusLine status;
    private readonly BraskMatchChannel channel;
    private Routine? queuePoll;

    public BraskMatchmaking(Component host, BraskServerRequests requests, BraskOnlineSession session, BraskMatchSocket socket,
        BraskOnlineStatusLine status, BraskMatchChannel channel)
    {
        (this.host, this.requests, this.session, this.socket, this.status, this.channel) = (host, requests, session, socket, status, channel);
        channel.SearchOver += EndSearch;
    }

    public bool IsSearching { get; private set; }

    public static bool IsMatched(QueueResponse? queue) => queue != null && queue.status == MatchedStatus && queue.match != null;

    /// <summary>Starts a search unless one is running or a match is on.</summary>
    public void Find()
    {
        if (IsSearching || channel.InOnlineMatch) return;
        host.StartRoutine(Search());
    }

    public void Leave()
    {
        if (!IsSearching) return;
        host.StartRoutine(LeaveRoutine());
    }

    /// <summary>No search runs any more, and its poll stops.</summary>
    public void EndSearch()
    {
        IsSearching = false;
        host.StopRoutine(queuePoll);
        queuePoll = null;
    }

    private IEnumerator Search()
    {
        status.Set(BraskOnlineStatus.Connecting);
        yield return session.SignInIfNeeded();
        if (!session.IsAuthenticated)
        {
            status.Set(requests.OfflineStatus);
            yield break;
        }
        if (session.GeoHasCountry) yield return session.SyncIdentity();
        socket.Reclaim();
        socket.Connect();
        var joined = new RestAnswer();
        yield return requests.Exchange("POST", "/matchmaking/join", EmptyBody, authorize: true, joined);
        if (!joined.Succeeded)
        {
            status.Set(BraskOnlineStatus.MatchmakingError);
            yield break;
        }
        var queue = BraskServerRequests.SafeJson<QueueResponse>(joined.Body);
        if (IsMatched(queue))
        {
            channel.ApplyMatch(queue!.match);
            yield break;
        }
        IsSearching = true;
        status.Set(BraskOnlineStatus.Searching);
        host.StopRoutine(queuePoll);
        queuePoll = host.StartRoutine(PollQueue());
    }

    private IEnumerator PollQueue()
    {
        while (IsSearching && !channel.InOnlineMatch)
        {
            yield return new WaitRealtime(BraskOnlineClient.QueuePollSeconds);
            var polled = new RestAnswer();
            yield return requests.Exchange("GET", "/matchmaking/status", null, authorize: true, polled);
            if (polled.Status == 401)
            {
                session.ClearAuth();
                yield break;
            }
            var queue = BraskServerRequests.SafeJson<QueueResponse>(polled.Body);
            if (IsMatched(queue))
            {
                channel.ApplyMatch(queue!.match);
                yield break;
            }
        }
    }

    private IEnumerator LeaveRoutine()
    {
        EndSearch();
        yield return requests.Send("POST", "/matchmaking/leave", EmptyBody, null, authorize: true);
        status.Set(BraskOnlineStatus.Ready);
    }
}
