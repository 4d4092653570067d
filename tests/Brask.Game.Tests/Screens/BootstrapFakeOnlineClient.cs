using System.Numerics;
using BraskGame.Platform;

namespace BraskGame.Tests.Screens;

/// <summary>
/// An online client in a match, living on the game's main object: plays that arrive before anybody
/// listens wait for <see cref="FlushPendingPlays"/>, as the real client's do.
/// </summary>
public sealed class BootstrapFakeOnlineClient : Component, IBraskOnlineClient
{
    private readonly List<BraskOnlinePlayEvent> pending = new();
    private Action<BraskOnlinePlayEvent>? playReceived;
    private Action? serverMatchFinished;
    private Action<string>? playRejected;

    public bool InOnlineMatch { get; set; } = true;
    public float ServerElixir { get; set; } = 5f;
    public long MatchStartAt { get; set; } = 1_000_000;
    /// <summary>The server's time when the scene's clock started; it moves on with the scene's frames.</summary>
    public long ServerNow { get; set; } = 1_000_020;
    public string LastRewardSummary { get; set; } = "";
    public PlayerGeoIdentity? Opponent { get; set; }
    public List<MatchOutcome> Reported { get; } = new();
    public List<(UnitKind Kind, Vector3 Position)> Sent { get; } = new();
    public bool ChannelOpen { get; set; } = true;
    public bool SignedIn { get; set; }
    public bool MatchLostByServer { get; set; }
    public long RivalGraceEndsAtMs { get; set; }
    public long RivalBackAtMs { get; set; }
    public MatchOutcome? ServerOutcome { get; set; }
    public string ServerResultStatus { get; set; } = "";
    public long TickHorizon { get; set; } = long.MaxValue;
    public OnlineReward? LastReward { get; set; }
    public int Forfeits { get; private set; }

    public event Action<string>? PlayRejected
    {
        add => playRejected += value;
        remove => playRejected -= value;
    }

    public void ForfeitMatch() => Forfeits++;

    /// <summary>The server's "play_rejected" with its reason.</summary>
    public void Reject(string reason) => playRejected?.Invoke(reason);

    /// <summary>The server's "match_finished": its decision for this side, how it came about and what it booked.</summary>
    public void DecideOnServer(MatchOutcome outcome, string status, OnlineReward? reward, string summary)
    {
        ServerOutcome = outcome;
        ServerResultStatus = status;
        LastReward = reward;
        InOnlineMatch = false;
        FinishOnServer(summary);
    }

    public int PlayListeners => playReceived?.GetInvocationList().Length ?? 0;
    public int FinishListeners => serverMatchFinished?.GetInvocationList().Length ?? 0;

    public event Action<BraskOnlinePlayEvent>? PlayReceived
    {
        add => playReceived += value;
        remove => playReceived -= value;
    }

    public event Action? ServerMatchFinished
    {
        add => serverMatchFinished += value;
        remove => serverMatchFinished -= value;
    }

    public long GetServerNowMs() => ServerNow + (long)(Scene.Clock.Time * 1000f);

    public bool SendPlay(UnitKind kind, Vector3 localPosition)
    {
        if (!ChannelOpen || ServerNow < MatchStartAt) return false;
        Sent.Add((kind, localPosition));
        return true;
    }

    public float ApplyOnlineCardLevel(UnitStats stats, bool localOwner) => 1f;

    /// <summary>A play relayed by the server: handed on at once when someone listens, otherwise kept.</summary>
    public void Receive(BraskOnlinePlayEvent play)
    {
        if (playReceived == null) pending.Add(play);
        else playReceived(play);
    }

    public void FlushPendingPlays()
    {
        if (playReceived == null) return;
        var waiting = pending.ToArray();
        pending.Clear();
        foreach (var play in waiting) playReceived(play);
    }

    public void FinishOnServer(string summary)
    {
        LastRewardSummary = summary;
        serverMatchFinished?.Invoke();
    }

    public void ReportResult(MatchOutcome outcome) => Reported.Add(outcome);

    public PlayerGeoIdentity? OpponentIdentity() => Opponent;
}
