using System.Numerics;

namespace BraskGame;

/// <summary>
/// A relayed play handed from the online client to the battle, already in this device's
/// coordinates. Never serialized.
/// </summary>
public sealed class BraskOnlinePlayEvent
{
    public bool isLocal;
    public string? card;
    public Vector3 position;
    public float localElixir;
    public int serverSeq;

    /// <summary>The battle tick at which the play takes effect on every screen; 0 for the next step.</summary>
    public long tick;
}
