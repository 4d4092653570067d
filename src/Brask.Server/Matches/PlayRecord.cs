namespace BraskGame.Server;

/// <summary>An accepted play, kept with its encoded form for relays and resyncs.</summary>
internal sealed record PlayRecord(BraskOnlinePlayWire Wire, byte[] Message)
{
    /// <summary>True when <paramref name="play"/> is this play sent again: the same card on the same point.</summary>
    public bool IsRepeatedBy(PlayCommand play) => Wire.card == play.Card && Wire.x == play.X && Wire.z == play.Z;
}
