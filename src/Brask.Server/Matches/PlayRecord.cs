namespace BraskGame.Server;

/// <summary>An accepted play, kept with its encoded form for relays and resyncs.</summary>
internal sealed record PlayRecord(BraskOnlinePlayWire Wire, byte[] Message);
