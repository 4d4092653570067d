namespace BraskGame.Tests.Battle.Lockstep;

/// <summary>A play as the server stamped it: its tick, its sequence number, the seat and the point in the first player's frame.</summary>
public sealed record ScriptedPlay(long Tick, int Seq, int Seat, UnitKind Card, float X, float Z);
