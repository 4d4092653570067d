namespace BraskGame;

/// <summary>Why the local player's tap deployed nothing.</summary>
public enum DeployRefusal
{
    None,
    MatchEnded,
    OffField,
    RivalHalf,
    CardBar,
    CardNotInHand,
    NotEnoughEnergy,
    NotStarted,
    NotConnected,
    ServerRejected,
}
