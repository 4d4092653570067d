namespace BraskGame.Server;

/// <summary>What one finished match granted: the card copies and the change of every counter.</summary>
internal sealed class OnlineReward
{
    public string RewardCard { get; set; } = "";
    public int CardCopies { get; set; }
    public int Level { get; set; }
    public int Xp { get; set; }
    public int Gold { get; set; }
    public int Gems { get; set; }
    public int Trophies { get; set; }
    public int Wins { get; set; }
    public int Losses { get; set; }
    public int Draws { get; set; }
}
