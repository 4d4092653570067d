namespace BraskGame.Server;

/// <summary>The counters a match result changes.</summary>
internal sealed class PlayerProgress
{
    public int Level { get; set; } = 1;
    public int Xp { get; set; }
    public int Coins { get; set; }
    public int Gems { get; set; }
    public int Trophies { get; set; }
    public int Wins { get; set; }
    public int Losses { get; set; }
    public int Draws { get; set; }
}
