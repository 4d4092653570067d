namespace BraskGame;

/// <summary>What the server granted for a finished match: card copies and the change of each counter.</summary>
public sealed class OnlineReward
{
    public string? rewardCard;
    public int cardCopies;
    public int level;
    public int xp;
    public int gold;
    public int gems;
    public int trophies;
    public int wins;
    public int losses;
    public int draws;
}
