using System.Diagnostics;
using System.Numerics;
using System.Text.RegularExpressions;
using BraskGame.Platform.Tests;
using static BraskGame.Desktop.Tests.GameWindowLayout;

namespace BraskGame.Desktop.Tests;

/// <summary>
/// Two real games and a real server, the games' windows side by side on the screen, clicked with
/// the real pointer as two people click: a battle both sides play in one lane ends alike on both
/// screens, with the same final state as the server's replay, which decides it; and a battle is
/// watched again from the history page.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed partial class OnlineBattleWindowTests : ExecutableGameTest, IDisposable
{
    // The left lane of the first seat's field: each screen sees its own half at the bottom, the
    // second seat's turned half round, so the same lane is on its right.
    private static readonly Vector3 FirstSeatLane = new(-3.5f, 0f, -1.5f), SecondSeatLane = new(3.5f, 0f, -3f);

    // The replay's decision is printed by the server's match finisher.
    private static readonly string[] ServerSettings = ["--Brask:StartDelaySeconds=1", "--Logging:LogLevel:BraskGame.Server.MatchFinisher=Information"];

    private readonly TwoGameWindows pair;

    public OnlineBattleWindowTests(WindowFixture window) : base(window, "brask-online-pair-")
    {
        pair = new TwoGameWindows(FreePort(), DataDirectory, ServerSettings);
    }

    [Fact]
    public void A_battle_both_sides_play_in_one_lane_ends_alike_on_both_screens_with_the_final_state_of_the_servers_replay()
    {
        pair.StartOnlineBattle();
        var clock = Stopwatch.StartNew();
        // The first seat plays whatever it can afford; the second plays two cards into the same lane
        // early and then holds back, so the first seat's push takes the lane's tower and the command
        // center well before the clock runs out.
        var first = new LanePlayer(pair.First, pair.Pointer, FirstSeatLane);
        var second = new LanePlayer(pair.Second, pair.Pointer, SecondSeatLane);
        bool sawUnits = false;
        while (!pair.Games.All(Ended) && clock.Elapsed < TimeSpan.FromSeconds(170))
        {
            if (second.Plays < 2 && second.SecondsSinceStart > 4f + 10f * second.Plays) second.TryPlay();
            if (!Ended(pair.First)) first.TryPlay();
            if (!sawUnits && clock.Elapsed > TimeSpan.FromSeconds(25))
            {
                SaveSideBySide("online-lane-battle");
                sawUnits = true;
            }
            Thread.Sleep(300);
        }
        var ended = clock.Elapsed;
        var won = pair.First.WaitFor(shot => ShowsResult(shot, MatchOutcome.LocalWin), "VICTORY", 20);
        var lost = pair.Second.WaitFor(shot => ShowsResult(shot, MatchOutcome.RemoteWin), "DEFEAT", 20);
        won.Save("online-lane-battle-ended-first");
        lost.Save("online-lane-battle-ended-second");
        Assert.True(first.Plays > 5 && second.Plays == 2, $"{first.Plays} plays of the first seat, {second.Plays} of the second");

        // Each game's own account of the battle's end, and the server's decision by its replay.
        var firstEnd = BattleEnd(pair.First);
        var secondEnd = BattleEnd(pair.Second);
        var decided = pair.Server.WaitForLine(line => line.Contains(" ended ", StringComparison.Ordinal), TimeSpan.FromSeconds(10), "the match's decision");
        var decision = DecisionLine().Match(decided);
        Assert.True(decision.Success, "the decision names how, who and the replay's final state: " + decided);
        Assert.Equal(("LocalWin", "RemoteWin"), (firstEnd.Outcome, secondEnd.Outcome));
        Assert.Equal((firstEnd.EndTick, firstEnd.Hash), (secondEnd.EndTick, secondEnd.Hash));
        Assert.Equal(("replayed", "player1", firstEnd.Hash), (decision.Groups["status"].Value, decision.Groups["winner"].Value, decision.Groups["hash"].Value));
        Assert.Equal("0", decision.Groups["differing"].Value);
        Assert.True(ended < TimeSpan.FromSeconds(170), $"the battle ended by a command center, after {ended.TotalSeconds:F0} s");
    }

    [Fact]
    public void A_battle_played_online_is_watched_again_from_the_history_page_with_both_players_and_the_speed_buttons()
    {
        pair.StartOnlineBattle();
        var first = new LanePlayer(pair.First, pair.Pointer, FirstSeatLane);
        var second = new LanePlayer(pair.Second, pair.Pointer, SecondSeatLane);
        while (first.Plays < 3 || second.Plays < 2)
        {
            Assert.True(first.SecondsSinceStart < 60f, $"the plays never went out ({first.Plays} and {second.Plays})");
            if (second.Plays < 2) second.TryPlay();
            if (first.Plays < 3) first.TryPlay();
            Thread.Sleep(300);
        }
        // The second player leaves: the first wins by forfeit, and both go back to the menu.
        pair.Second.Click(pair.Pointer, HudLeaveButton);
        pair.Second.Click(pair.Pointer, LeaveInQuestion);
        var viewer = pair.First;
        viewer.WaitFor(shot => ShowsResult(shot, MatchOutcome.LocalWin), "the victory by forfeit", 15);
        ReturnToMenu(viewer);

        viewer.Click(pair.Pointer, HistoryButton);
        // The button's blue face, left of its label.
        viewer.WaitFor(shot => IsButtonBlue(shot.Mean(WatchButton - new Vector2(28f, 0f), 2)), "WATCH on the history page's first row");
        viewer.Shoot().Save("replay-history-page");
        viewer.Click(pair.Pointer, WatchButton);
        var watched = viewer.WaitFor(BattleShown, "the battle played again");
        Thread.Sleep(1000);
        watched = viewer.Shoot();
        Thread.Sleep(1000);
        var later = viewer.Shoot();
        watched.Save("replay-watched");

        // Both players' lines in the header, the replay's title and the three speed buttons, and the first one chosen.
        foreach (var line in new[] { OwnLine, RivalLine })
            Assert.True(TextPixels(watched, line) > 40, $"the header's line of each player ({TextPixels(watched, line)} text pixels at {line})");
        Assert.True(TextPixels(watched, ReplayTitleLine) > 100, $"the replay's title ({TextPixels(watched, ReplayTitleLine)} text pixels)");
        foreach (var button in SpeedButtons)
        {
            var face = Around(button, 30, 10);
            Assert.True(TextPixels(watched, face) > 8 && watched.Count(face.X0, face.Y0, face.X1, face.Y1, IsSpeedButtonFace) > 300,
                $"a speed button with its label at {button}");
        }
        // Units move between two looks a second apart, while nobody taps.
        int moved = later.DifferingPixels(watched, 0, FieldTop, GameWindow.Width, FieldBottom);
        Assert.True(moved > 500, $"{moved} pixels of the field changed in a second of the replay");

        // 4x chosen as a person chooses it: the mark moves from 1x to 4x.
        var before = viewer.Shoot();
        viewer.Click(pair.Pointer, SpeedButtons[2]);
        var after = viewer.Shoot();
        after.Save("replay-watched-4x");
        foreach (int chosen in new[] { 0, 2 })
        {
            var (x0, y0, x1, y1) = Around(SpeedButtons[chosen], 32, 12);
            Assert.True(after.DifferingPixels(before, x0, y0, x1, y1) > 20, $"the label of speed button {chosen} changed");
        }
        Assert.False(viewer.HasExited, "the game exited: " + viewer.Output());
    }

    // Window points of the 540 x 960 window: the battle's LEAVE at the top right, the history's first
    // WATCH, the speed buttons under the replay's title.
    private static readonly Vector2 HudLeaveButton = new(500f, 61f),
        LeaveInQuestion = BattlePoint(GameWindow.Width, GameWindow.Height, new Vector2(-170f, -120f)),
        ReturnToMenuButton = BattlePoint(GameWindow.Width, GameWindow.Height, new Vector2(0f, -205f)),
        HistoryButton = MenuPoint(GameWindow.Width, GameWindow.Height, new Vector2(0f, -220f)),
        WatchButton = MenuPoint(GameWindow.Width, GameWindow.Height, new Vector2(372f, 525f));
    // The result panel's title, drawn at half the canvas's 50 units.
    private static readonly ScreenText.Band TitleBand = new(60, 355, 420, 60);
    private static readonly Vector2[] SpeedButtons = [new(192f, 109f), new(270f, 109f), new(348f, 109f)];
    private static readonly (int X0, int Y0, int X1, int Y1) OwnLine = (180, 35, 360, 47), RivalLine = (180, 47, 360, 60),
        ReplayTitleLine = (150, 78, 390, 92);
    private const int FieldTop = 140, FieldBottom = 800;

    private static (int X0, int Y0, int X1, int Y1) Around(Vector2 point, int halfWidth, int halfHeight) =>
        ((int)point.X - halfWidth, (int)point.Y - halfHeight, (int)point.X + halfWidth, (int)point.Y + halfHeight);

    private static int TextPixels(Screenshot shot, (int X0, int Y0, int X1, int Y1) area) =>
        shot.Count(area.X0, area.Y0, area.X1, area.Y1, c => c.R > 0.55f && c.G > 0.55f && c.B > 0.55f);

    /// <summary>The speed buttons' slate blue, lighter than the title box around them.</summary>
    private static bool IsSpeedButtonFace(Platform.Color c) => c.B > 0.27f && c.B < 0.45f && c.B > 1.5f * c.G && c.R < 0.18f;

    private static bool IsButtonBlue(Platform.Color c) => c.B > 0.4f && c.B > 2f * c.G && c.R < 0.15f;

    /// <summary>RETURN TO MENU, clicked until the menu shows: it waits for the server's decision before it takes a click.</summary>
    private void ReturnToMenu(GameWindow game)
    {
        for (var clock = Stopwatch.StartNew(); ; )
        {
            game.Click(pair.Pointer, ReturnToMenuButton);
            try
            {
                game.WaitFor(MenuShown, "the main menu", 3);
                return;
            }
            catch (TimeoutException) when (clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                // The decision had not come yet.
            }
        }
    }

    /// <summary>Whether the result panel's title reads this outcome's ("VICTORY" in green, "DEFEAT" in red).</summary>
    private bool ShowsResult(Screenshot shot, MatchOutcome outcome)
    {
        var (title, colour) = outcome == MatchOutcome.LocalWin ? ("VICTORY", BraskModernUI.Green) : ("DEFEAT", BraskModernUI.Red);
        string[] titles = [title, .. new[] { "VICTORY", "DEFEAT", "DRAW" }.Where(other => other != title)];
        return ScreenText.Read(Window, shot, TitleBand, new ScreenText.Style(25f, false, colour), titles).Shown == title;
    }

    private static bool Ended(GameWindow game) => GameEndLine().IsMatch(game.Output());

    /// <summary>What a game printed when its online battle ended: the end tick, the outcome on its screen and its final state hash.</summary>
    private static BattleEndLine BattleEnd(GameWindow game)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var line = GameEndLine().Match(game.Output());
            if (line.Success) return new BattleEndLine(long.Parse(line.Groups["tick"].Value), line.Groups["outcome"].Value, line.Groups["hash"].Value);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"{game.Name} never said how its battle ended: {game.Output()}");
            Thread.Sleep(100);
        }
    }

    private void SaveSideBySide(string name)
    {
        pair.First.Shoot().Save(name + "-first");
        pair.Second.Shoot().Save(name + "-second");
    }

    private readonly record struct BattleEndLine(long EndTick, string Outcome, string Hash);

    [GeneratedRegex(@"Brask online battle ended at tick (?<tick>\d+): (?<outcome>\w+) on this screen, final state hash (?<hash>[0-9a-f]{16})")]
    private static partial Regex GameEndLine();

    [GeneratedRegex(@"ended (?<status>\w+), winner (?<winner>\w+), final state hash (?<hash>[0-9a-f]{16}) \((?<differing>\d+) of (?<compared>\d+) reported hashes differ\)")]
    private static partial Regex DecisionLine();

    void IDisposable.Dispose()
    {
        pair.Dispose();
        Dispose();
    }
}
