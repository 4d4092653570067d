namespace BraskGame.Server;

/// <summary>The "{}" body of the matchmaking calls; any members are ignored.</summary>
internal sealed class EmptyRequest;
