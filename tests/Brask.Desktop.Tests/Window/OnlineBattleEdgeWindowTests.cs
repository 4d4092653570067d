using System.Numerics;
using BraskGame.Platform;
using BraskGame.Platform.Tests;
using static BraskGame.Desktop.Tests.GameWindowLayout;

namespace BraskGame.Desktop.Tests;

/// <summary>
/// An online battle's edges with a real server and two real games in windows side by side, clicked
/// with the real pointer: the rival's game killed, a play the server refuses and a player who
/// leaves, the server stopped. What each game says is read off its window with the game's own font.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class OnlineBattleEdgeWindowTests(WindowFixture window) : ExecutableGameTest(window, "brask-online-edges-")
{
    private const int GraceSeconds = 3;
    private const float Scale = 0.5f;

    private static readonly string[] ServerSettings =
        ["--Brask:StartDelaySeconds=1", $"--Brask:ReconnectGraceSeconds={GraceSeconds}", "--Brask:ResultsByReplay=false"];

    // Bands of the 540 x 960 window and the texts' styles, where the 1080 x 1920 canvas is drawn at half size.
    private static readonly ScreenText.Band StatusBand = new(60, 78, 420, 40), RefusalBand = new(40, 762, 460, 52),
        TitleBand = new(60, 355, 420, 60), MessageBand = new(50, 418, 440, 90), ReturnBand = new(160, 560, 220, 45),
        TrophyBand = new(296, 48, 50, 32);
    private static readonly ScreenText.Style StatusStyle = new(22 * Scale, true, BraskModernUI.Gold),
        RefusalStyle = new(24 * Scale, true, Platform.Color.White), MessageStyle = new(22 * Scale, false, Platform.Color.White),
        ReturnStyle = new(21 * Scale, true, Platform.Color.White), HeaderStyle = ReturnStyle;
    private static readonly Vector2 ReturnButton = BattlePoint(GameWindow.Width, GameWindow.Height, new Vector2(0f, -205f));
    private static readonly Vector2 LeaveInQuestion = BattlePoint(GameWindow.Width, GameWindow.Height, new Vector2(-170f, -120f));

    [Fact]
    public void The_rivals_game_killed_ends_the_winners_battle_within_the_grace_with_victory_and_the_servers_reward()
    {
        using var games = new TwoGameWindows(FreePort(), DataDirectory, ServerSettings);
        games.StartOnlineBattle();

        games.Second.Kill();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var away = games.First.WaitFor(shot => Status(shot).StartsWith("RIVAL DISCONNECTED • ", StringComparison.Ordinal), "the rival's absence", 8);
        away.Save("online-rival-away");
        var won = games.First.WaitFor(shot => ResultTitle(shot, MatchOutcome.LocalWin), "VICTORY", GraceSeconds + 8);
        won.Save("online-rival-gone-victory");

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(GraceSeconds + 8), $"the battle ended {clock.Elapsed.TotalSeconds:F1} s after the rival's game was killed");
        AssertReads(won, MessageBand, MessageStyle, WinnersReward, "the server's reward line");
        AssertReads(won, MessageBand, MessageStyle, "Your rival left: won by forfeit.", "the note", "You left: lost by forfeit.");
        AssertReads(won, ReturnBand, ReturnStyle, "RETURN TO MENU", "the return button", "WAITING FOR SERVER...");

        // The server booked the win: back on the menu, the header shows the trophies it granted.
        games.First.Click(games.Pointer, ReturnButton);
        games.First.WaitFor(shot => MenuShown(shot) && Reads(shot, TrophyBand, HeaderStyle, "25", "0", "5", "50", "125"), "the 25 trophies in the header", 10)
            .Save("online-rival-gone-menu");
    }

    [Fact]
    public void A_play_the_server_refuses_says_why_and_a_leave_ends_both_battles_with_the_servers_forfeit()
    {
        // The server's energy does not grow back, where the game's does: a play that the game allows
        // after the first ones have spent the server's five is the server's to refuse.
        using var games = new TwoGameWindows(FreePort(), DataDirectory, [.. ServerSettings, "--Brask:TestBattleRules=true", "--Brask:EnergyPerSecond=0"]);
        games.StartOnlineBattle();
        var first = games.First;
        var refused = PlayUntilTheServerRefuses(games.Pointer, first);
        refused.Save("online-play-refused");

        first.PressKey(games.Pointer, X11Screen.EscapeKey);
        first.Click(games.Pointer, LeaveInQuestion);
        var lost = first.WaitFor(shot => ResultTitle(shot, MatchOutcome.RemoteWin), "DEFEAT for the one who left", 8);
        var won = games.Second.WaitFor(shot => ResultTitle(shot, MatchOutcome.LocalWin), "VICTORY for the rival", 8);
        lost.Save("online-left-defeat");
        won.Save("online-rival-left-victory");

        AssertReads(lost, MessageBand, MessageStyle, "You left: lost by forfeit.", "the leaver's note", "Your rival left: won by forfeit.");
        AssertReads(won, MessageBand, MessageStyle, "Your rival left: won by forfeit.", "the winner's note", "You left: lost by forfeit.");
        AssertReads(won, MessageBand, MessageStyle, WinnersReward, "the winner's reward line from the server");
        foreach (var shot in new[] { lost, won }) AssertReads(shot, ReturnBand, ReturnStyle, "RETURN TO MENU", "the return button", "WAITING FOR SERVER...");
    }

    [Fact]
    public void The_server_stopped_mid_battle_shows_the_lost_server_and_an_unconfirmed_result_and_lets_the_player_return()
    {
        using var games = new TwoGameWindows(FreePort(), DataDirectory, ServerSettings);
        games.StartOnlineBattle();
        var first = games.First;

        games.Server.Stop();
        first.WaitFor(shot => Status(shot) == BraskPrototypeBootstrap.ReconnectingNotice, "the reconnecting status", 5);
        foreach (var game in games.Games)
            game.WaitFor(shot => Status(shot) == BraskPrototypeBootstrap.ServerLostNotice, "the lost server", BraskPrototypeBootstrap.ServerLostAfterSeconds + 5)
                .Save($"online-server-lost-{game.Name}");

        first.PressKey(games.Pointer, X11Screen.EscapeKey);
        first.Click(games.Pointer, LeaveInQuestion);
        var waiting = first.WaitFor(shot => ResultTitle(shot, MatchOutcome.RemoteWin), "the result panel", 8);
        AssertReads(waiting, ReturnBand, ReturnStyle, "WAITING FOR SERVER...", "the return button waiting for the decision", "RETURN TO MENU");
        var unconfirmed = first.WaitFor(shot => Reads(shot, ReturnBand, ReturnStyle, "RETURN TO MENU", "WAITING FOR SERVER..."),
            "the return button", BraskPrototypeBootstrap.ResultDecisionBoundSeconds + 5);
        unconfirmed.Save("online-server-lost-not-confirmed");
        AssertReads(unconfirmed, MessageBand, MessageStyle, BraskPrototypeBootstrap.NotConfirmedLine, "the result line", "Validating result and rewards on server...");
        AssertReads(unconfirmed, MessageBand, MessageStyle, BraskPrototypeBootstrap.NotConfirmedNote, "the note", BraskPrototypeBootstrap.LostByServerNote);

        first.Click(games.Pointer, ReturnButton);
        first.WaitFor(MenuShown, "the main menu after RETURN TO MENU", 10).Save("online-server-lost-menu");
    }

    /// <summary>
    /// Picks the first hand card and taps a point of one's own half, again and again as the energy
    /// the game shows allows, until the server's refusal shows above the card bar.
    /// </summary>
    private Screenshot PlayUntilTheServerRefuses(X11Pointer pointer, GameWindow game)
    {
        const string refusal = "SERVER REFUSED THE PLAY: not enough energy";
        string[] ownRefusals = Enumerable.Range(2, 4).Select(cost => $"NOT ENOUGH ENERGY • {cost} NEEDED").ToArray();
        var target = BattleCamera(GameWindow.Width, GameWindow.Height).WorldToScreenPoint(new Vector3(-1.2f, 0f, -2.6f));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            game.Click(pointer, CardPoint(GameWindow.Width, GameWindow.Height, 0));
            game.Click(pointer, new Vector2(target.X, target.Y));
            for (int look = 0; look < 3; look++)
            {
                var shot = game.Shoot();
                if (Reads(shot, RefusalBand, RefusalStyle, refusal, ownRefusals)) return shot;
            }
        }
        game.Shoot().Save("online-play-never-refused");
        throw new TimeoutException("the server never refused a play (the window is saved as online-play-never-refused): " + game.Output());
    }

    /// <summary>The reward line of a win as the server grants it, for each card the copies may be of.</summary>
    private static readonly string[] WinnersReward =
        Enum.GetNames<UnitKind>().Select(card => $"+100 Coins • +25 Trophies • +80 XP • +3 {card} cards").ToArray();

    private static readonly string[] Statuses =
    [
        BraskPrototypeBootstrap.ReconnectingNotice, BraskPrototypeBootstrap.ServerLostNotice, BraskPrototypeBootstrap.ServerLostMatchNotice,
        BraskPrototypeBootstrap.RivalBackNotice, .. Enumerable.Range(0, GraceSeconds + 1).Select(s => $"RIVAL DISCONNECTED • {s}s TO RETURN"),
    ];

    /// <summary>The connection status under the top bar, or "" when it shows none.</summary>
    private string Status(Screenshot shot)
    {
        var reading = ScreenText.Read(Window, shot, StatusBand, StatusStyle, Statuses);
        return reading.Scores[0].Score >= ScreenText.Readable ? reading.Best : "";
    }

    /// <summary>Whether the result panel's title is the one of this outcome ("VICTORY" in green, "DEFEAT" in red).</summary>
    private bool ResultTitle(Screenshot shot, MatchOutcome outcome)
    {
        var (title, colour) = outcome == MatchOutcome.LocalWin ? ("VICTORY", BraskModernUI.Green) : ("DEFEAT", BraskModernUI.Red);
        return Reads(shot, TitleBand, new ScreenText.Style(50 * Scale, false, colour), title, "VICTORY", "DEFEAT", "DRAW");
    }

    /// <summary>Whether the band shows <paramref name="text"/> rather than any of the others.</summary>
    private bool Reads(Screenshot shot, ScreenText.Band band, ScreenText.Style style, string text, params string[] others) =>
        ScreenText.Read(Window, shot, band, style, [text, .. others.Where(o => o != text)]).Shown == text;

    private void AssertReads(Screenshot shot, ScreenText.Band band, ScreenText.Style style, string text, string what, params string[] others) =>
        AssertReads(shot, band, style, [text, .. others], what, single: true);

    private void AssertReads(Screenshot shot, ScreenText.Band band, ScreenText.Style style, string[] candidates, string what, bool single = false)
    {
        var reading = ScreenText.Read(Window, shot, band, style, candidates);
        bool read = single ? reading.Shown == candidates[0] : reading.Scores[0].Score >= ScreenText.Readable;
        Assert.True(read, $"{what}: expected \"{(single ? candidates[0] : string.Join("\" or \"", candidates))}\"; read {reading}");
    }
}
