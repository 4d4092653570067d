namespace BraskGame.Server;

internal sealed class BraskLeaderboardPlayer
{
    public string Id { get; set; } = "";
    public string DisplayName { get; set; } = "";
    public int Level { get; set; }
    public int Trophies { get; set; }
    public int Wins { get; set; }
    public int Losses { get; set; }
    public int Draws { get; set; }
    public string CountryCode { get; set; } = "";
    public string CountryName { get; set; } = "";
    public string RegionName { get; set; } = "";
}
