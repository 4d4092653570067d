namespace BraskGame;

/// <summary>One row of the trophy ranking.</summary>
public sealed class BraskLeaderboardPlayer
{
    public string? id;
    public string? displayName;
    public int level;
    public int trophies;
    public int wins;
    public int losses;
    public int draws;
    public string? countryCode;
    public string? countryName;
    public string? regionName;
}
