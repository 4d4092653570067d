namespace BraskGame.Server.Tests;

public sealed class ResultPolicyTests
{
    private const long Start = 10_000;
    private const long Grace = 20_000;
    private static readonly MatchRules Rules = new(180, 60, 60, 5, 10, 0.36, 2);

    private static readonly Dictionary<string, Action<LiveMatch>> Arrangements = new()
    {
        ["agreeing reports"] = m => { Report(m.Player1, "player2"); Report(m.Player2, "player2"); },
        ["agreeing draws"] = m => { Report(m.Player1, "draw"); Report(m.Player2, "draw"); },
        ["contradicting reports"] = m => { Report(m.Player1, "player1"); Report(m.Player2, "draw"); },
        ["a lone report, rival connected and silent"] = m => Report(m.Player1, "player1"),
        ["a lone report, rival connected until the deadline"] = m => Report(m.Player1, "player1"),
        ["a lone report, rival away inside the grace"] = m => { Report(m.Player1, "player1"); m.Player2.AwaySince = 40_000; },
        ["a lone report, rival away past the grace"] = m => { Report(m.Player1, "player1"); m.Player2.AwaySince = 30_000; },
        ["away inside the grace"] = m => m.Player2.AwaySince = 30_000,
        ["away past the grace"] = m => m.Player2.AwaySince = 30_000,
        ["both away: the first to leave loses"] = m => { m.Player1.AwaySince = 31_000; m.Player2.AwaySince = 30_000; },
        ["no report before the deadline"] = _ => { },
        ["no report at the deadline"] = _ => { },
    };

    public static TheoryData<string, long, string?, string?> Cases => new()
    {
        { "agreeing reports", 50_100, "player2", "finished" },
        { "agreeing draws", 50_100, "draw", "finished" },
        { "contradicting reports", 50_100, "draw", "disputed" },
        { "a lone report, rival connected and silent", Start + 270_000 - 1, null, null },
        { "a lone report, rival connected until the deadline", Start + 270_000, "player1", "unconfirmed" },
        { "a lone report, rival away inside the grace", 59_999, null, null },
        { "a lone report, rival away past the grace", 50_000, "player1", "unconfirmed" },
        { "away inside the grace", 49_999, null, null },
        { "away past the grace", 50_000, "player1", "forfeit" },
        { "both away: the first to leave loses", 60_000, "player1", "forfeit" },
        { "no report before the deadline", Start + 270_000 - 1, null, null },
        { "no report at the deadline", Start + 270_000, "draw", "expired" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_policy_decides_from_reports_presence_and_time(string situation, long now, string? winner, string? status)
    {
        var match = NewMatch();
        Arrangements[situation](match);

        var decision = ResultPolicy.Decide(match, now, Grace, byReplay: false);

        Assert.True((winner, status) == (decision?.WinnerSide, decision?.Status), $"{situation}: got {decision}");
    }

    private static void Report(MatchSeat seat, string side) => seat.Report = side;

    private static LiveMatch NewMatch() => new(
        "m",
        new MatchSeat("player1", new BraskOnlinePlayer { id = "a" }, new EnergyMeter(Rules)),
        new MatchSeat("player2", new BraskOnlinePlayer { id = "b" }, new EnergyMeter(Rules)),
        createdAt: Start - 3000,
        startAt: Start,
        Rules,
        overrunSeconds: 30);
}
