using BraskGame.Platform;

namespace BraskGame.Tests.Screens;

/// <summary>The reward line of a practice result says what booking that result gives the profile.</summary>
public sealed class ResultTextTests : IDisposable
{
    private readonly IPreferencesStore saved = Engine.Preferences;

    public ResultTextTests() => Engine.Preferences = new MemoryPreferencesStore();

    public void Dispose() => Engine.Preferences = saved;

    [Theory]
    [InlineData(MatchOutcome.LocalWin, "+100 Coins • +25 Trophies • +80 XP")]
    [InlineData(MatchOutcome.RemoteWin, "+25 Coins • -10 Trophies • +25 XP")]
    [InlineData(MatchOutcome.Draw, "+50 Coins • +40 XP")]
    public void The_reward_line_names_what_the_result_books(MatchOutcome outcome, string line)
    {
        var progress = new BraskPlayerProgress { coins = 0, xp = 0, trophies = 100 };

        progress.RegisterResult(outcome);

        string trophies = progress.trophies == 100 ? "" : $"{progress.trophies - 100:+0;-0} Trophies • ";
        Assert.Equal($"+{progress.coins} Coins • {trophies}+{progress.xp} XP", BraskModernUI.PracticeReward(outcome));
        Assert.Equal(line, BraskModernUI.PracticeReward(outcome));
        Assert.Equal(line.Replace(" • ", "  "), BraskResultTexts.PracticeReward(outcome, "  "));
    }
}
