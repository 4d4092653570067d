using BraskGame.Platform;

namespace BraskGame.Tests.Progression;

public sealed class PracticeRecordTests : IDisposable
{
    private readonly IPreferencesStore savedPreferences = Engine.Preferences;
    private readonly MemoryPreferencesStore store = new();

    public PracticeRecordTests() => Engine.Preferences = store;

    public void Dispose() => Engine.Preferences = savedPreferences;

    [Fact]
    public void The_choice_and_the_battles_survive_a_reload_newest_first_and_only_the_last_twenty()
    {
        var record = BraskPracticeRecord.Load();
        Assert.Equal(BraskPracticeOpponent.Standard, record.Opponent);
        record.Choose(BraskPracticeOpponent.Tactical);
        for (int i = 0; i < 25; i++) record.AddBattle(BraskPracticeOpponent.Tactical, MatchOutcome.Draw, playedAtMs: i);

        var loaded = BraskPracticeRecord.Load();

        Assert.Equal(BraskPracticeOpponent.Tactical, loaded.Opponent);
        Assert.Equal(BraskPracticeRecord.KeptBattles, loaded.battles.Length);
        Assert.Equal(Enumerable.Range(5, 20).Reverse().Select(i => (long)i), loaded.battles.Select(battle => battle.playedAtMs));
    }

    [Theory]
    [InlineData("""{"opponent":7,"battles":[null,{"opponent":9,"outcome":1,"playedAtMs":3}]}""", 1, "LOSS   vs STANDARD AI")]
    [InlineData("""{"opponent":1}""", 0, null)]
    [InlineData("not json", 0, null)]
    public void A_stored_value_that_names_no_opponent_reads_as_the_standard_one(string stored, int battles, string? row)
    {
        store.SetString(BraskPracticeRecord.SaveKey, stored);

        var record = BraskPracticeRecord.Load();

        Assert.Equal(stored.Contains("\"opponent\":1") ? BraskPracticeOpponent.Tactical : BraskPracticeOpponent.Standard, record.Opponent);
        Assert.Equal(battles, record.battles.Length);
        if (row != null) Assert.Equal(row, BraskPracticeRecord.Row(record.battles[0]));
    }
}
