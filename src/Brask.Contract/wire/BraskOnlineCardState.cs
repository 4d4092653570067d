namespace BraskGame;

/// <summary>One card of a server profile.</summary>
public sealed class BraskOnlineCardState
{
    public string? kind;
    public int level;
    public int copies;
}
