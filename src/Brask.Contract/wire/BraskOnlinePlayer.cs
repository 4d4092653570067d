namespace BraskGame;

/// <summary>A player's profile as the server holds it.</summary>
public sealed class BraskOnlinePlayer
{
    public string? id;
    public string? displayName;
    public string? email;
    public int level;
    public int trophies;
    public int xp;
    public int gold;
    public int gems;
    public int wins;
    public int losses;
    public int draws;
    public string? countryCode;
    public string? countryName;
    public string? regionName;
    public string? cityName;
    public BraskOnlineCardState[]? cardStates;
}
