namespace BraskGame.Server;

/// <summary>A "play_card" request after its fields were read; the position is in the player1 frame.</summary>
internal sealed record PlayCommand(int ClientSeq, string? Card, float X, float Z);
