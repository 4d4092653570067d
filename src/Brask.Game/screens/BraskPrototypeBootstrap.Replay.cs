namespace BraskGame;

/// <summary>Watching a kept battle again, as the front end and the HUDs ask for it; <see cref="BraskBattleReplay"/> does it.</summary>
public sealed partial class BraskPrototypeBootstrap
{
    public const string ReplayTitleFormat = "REPLAY  {0}  vs  {1}";
    public const string ReplayEndedText = "End of the replay";
    public static readonly float[] ReplaySpeeds = [1f, 2f, 4f];

    /// <summary>The kept battle to watch, set by the front end before it enables the battle; none for a battle played.</summary>
    public BraskMatchReplay? replay
    {
        get => Replay.Kept;
        set => Replay.Kept = value;
    }

    /// <summary>The watching player's id: the battle is seen from that player's seat.</summary>
    public string replayViewerId
    {
        get => Replay.ViewerId;
        set => Replay.ViewerId = value;
    }

    public bool Watching => Replay.Watching;

    /// <summary>The speed the replay runs at, one of <see cref="ReplaySpeeds"/>.</summary>
    public float ReplaySpeed => match?.PlaybackSpeed ?? 1f;

    public void SetReplaySpeed(float speed) => BraskBattleReplay.SetSpeed(match, speed);

    internal BraskBattleReplay Replay { get; } = new();
}
