using System.Diagnostics;
using System.Numerics;
using BraskGame.Platform;
using BraskGame.Platform.Tests;
using static BraskGame.Desktop.Tests.GameWindowLayout;

namespace BraskGame.Desktop.Tests;

/// <summary>
/// The real executable in a practice battle whose window is resized as a person drags its corner,
/// portrait and landscape, clicked with the real pointer; what each size shows is read back from
/// the screen: the river across the whole field, the card bar along the bottom, a unit where a tap
/// aimed, and after leaving, a new battle at the new size.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class ResizedBattleExecutableTests(WindowFixture window) : ExecutableGameTest(window, "brask-resize-")
{
    private static readonly (int Width, int Height)[] Sizes = [(720, 1280), (1080, 1920), (1280, 720), (540, 960)];

    private readonly Stopwatch battleClock = new();
    private readonly BraskMatchController rules = new();
    private BraskDeck hand = new(new BraskDeckLoadout().cards);
    private float energy;
    private double energyAt;
    private (int Width, int Height)? windowSize;

    [Fact]
    public void A_battle_resized_portrait_and_landscape_shows_the_whole_field_the_card_bar_at_the_bottom_and_a_unit_where_a_tap_aimed()
    {
        using var game = StartGame();
        try
        {
            Place(game, 540, 960);
            using var pointer = new X11Pointer(() => Vector2.Zero);
            WaitFor(game, () => MenuShown(Shoot(540, 960)), "the main menu");
            Click(pointer, MenuPoint(540, 960, new Vector2(0f, 285f)));  // PRACTICE VS AI
            WaitFor(game, () => BattleShown(Shoot(540, 960)), "the battle at 540 x 960");
            StartCounting();

            var aimed = new Vector3(-1.2f, 0f, -2.6f);
            foreach (var (width, height) in Sizes)
            {
                Place(game, width, height);
                WaitFor(game, () => BattleShown(Shoot(width, height)), $"the battle following the window to {width} x {height}");
                var shot = Shoot(width, height);
                shot.Save($"executable-battle-{width}x{height}");
                AssertWholeField(shot, width, height);
                DeploysWhereAimed(game, pointer, width, height, aimed);
                aimed.X = -aimed.X;
            }

            // Leaving after a resize, back to the menu and into a new battle at that size.
            Place(game, 720, 1280);
            WaitFor(game, () => BattleShown(Shoot(720, 1280)), "the battle back at 720 x 1280");
            pointer.Move(360f, 400f);
            X11Screen.PressKey(X11Screen.EscapeKey);
            Thread.Sleep(600);
            Click(pointer, BattlePoint(720, 1280, new Vector2(-170f, -120f)));  // LEAVE in the question
            Thread.Sleep(600);
            Click(pointer, BattlePoint(720, 1280, new Vector2(0f, -205f)));  // RETURN TO MENU
            WaitFor(game, () => MenuShown(Shoot(720, 1280)), "the main menu after leaving");
            Click(pointer, MenuPoint(720, 1280, new Vector2(0f, 285f)));
            WaitFor(game, () => BattleShown(Shoot(720, 1280)), "a new battle at 720 x 1280");
            var again = Shoot(720, 1280);
            again.Save("executable-battle-again-720x1280");
            AssertWholeField(again, 720, 1280);
            Close(game);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    /// <summary>The river crosses the whole field's width, and the card bar lies along the bottom of the window.</summary>
    private static void AssertWholeField(Screenshot shot, int width, int height)
    {
        var column = BattleCamera(width, height).PixelRect;
        var (left, middle, right, across) = RiverRow(shot, width, height);
        Assert.True(left > 2 && middle > 2 && right > 2 && across > 0.25f,
            $"{width} x {height}: water in the left, middle and right fifth of the field's row {left}, {middle}, {right}; {across:P0} of the row");
        float glow = CardBarGlow(shot, width, height);
        Assert.True(glow > 0.9f, $"{width} x {height}: the card bar's glow line at its top edge covers {glow:P0} of the column's width");
        int rims = shot.Count((int)column.X, (int)(height - 300f * CanvasScale(width, height)), (int)column.XMax, height, IsRim);
        Assert.True(rims > 200, $"{width} x {height}: {rims} rim pixels of the hand cards in the card bar");
    }

    /// <summary>Picks the cheapest card of the hand, taps the aimed ground point, and finds the new unit's blue there.</summary>
    private void DeploysWhereAimed(Process game, X11Pointer pointer, int width, int height, Vector3 aimed)
    {
        int slot = 0;
        for (int i = 1; i < hand.Hand.Count; i++)
            if (Cost(hand.Hand[i]) < Cost(hand.Hand[slot])) slot = i;
        var kind = hand.Hand[slot];
        for (var wait = Stopwatch.StartNew(); Energy() < Cost(kind) + 0.4f; Thread.Sleep(100))
            Assert.True(wait.Elapsed < TimeSpan.FromSeconds(30), $"the energy for a {kind} never came: {Energy()}");
        Click(pointer, CardPoint(width, height, slot));
        var target = BattleCamera(width, height).WorldToScreenPoint(aimed);
        var point = new Vector2(target.X, target.Y);
        Assert.True(height - point.Y > MathF.Max(250f, 0.16f * height), $"{width} x {height}: the aimed point {point} is above the card bar band");
        var before = Shoot(width, height);
        // Looked at as soon as the button is up: a fast vehicle drives off its spot within a second.
        pointer.Move(point.X, point.Y);
        Thread.Sleep(120);
        pointer.Press();
        Thread.Sleep(80);
        pointer.Release();
        energy = Energy() - Cost(kind);
        hand.Cycle(kind);
        int appeared = 0;
        Screenshot after = before;
        // A large window on software GL draws a few frames a second: the unit shows within some.
        for (var clock = Stopwatch.StartNew(); appeared <= 20 && clock.Elapsed < TimeSpan.FromSeconds(8);)
        {
            Thread.Sleep(60);
            Assert.False(game.HasExited, "the game exited: " + Output());
            after = Shoot(width, height);
            appeared = BlueAppearedNear(before, after, point, width, height);
        }
        after.Save($"executable-deploy-{width}x{height}");
        Assert.True(appeared > 20, $"{width} x {height}: a {kind} tapped at {point} shows the local side's blue there ({appeared} pixels turned blue)");
    }

    private static int Cost(UnitKind kind) => UnitStats.Create(kind).energyCost;

    /// <summary>
    /// The energy the battle has by now, at most: counted from when the battle was first seen (a
    /// little after it started), regenerating up to the maximum, less what the taps spent.
    /// </summary>
    private float Energy()
    {
        double now = battleClock.Elapsed.TotalSeconds;
        energy = MathF.Min(rules.maxEnergy, energy + rules.energyRegenPerSecond * (float)(now - energyAt));
        energyAt = now;
        return energy;
    }

    private void StartCounting()
    {
        hand = new BraskDeck(new BraskDeckLoadout().cards);
        energy = rules.playerEnergy;
        energyAt = 0;
        battleClock.Restart();
    }

    /// <summary>
    /// Pixels around a point that are the local side's blue now and were not before: a new unit's
    /// health bar and glow, whatever it hides of the river behind it.
    /// </summary>
    private static int BlueAppearedNear(Screenshot before, Screenshot after, Vector2 point, int width, int height)
    {
        var column = BattleCamera(width, height).PixelRect;
        int halfWidth = (int)(0.07f * column.Width);
        int appeared = 0;
        // Upwards more than down: the health bar stands over the unit, and the unit sets off towards the river.
        for (int y = (int)(point.Y - 0.1f * height); y < (int)(point.Y + 0.02f * height); y++)
            for (int x = (int)point.X - halfWidth; x < (int)point.X + halfWidth; x++)
                if (Screenshot.IsBlue(after.At(x, y)) && !Screenshot.IsBlue(before.At(x, y))) appeared++;
        return appeared;
    }

    /// <summary>The plates' glowing gold-orange rim.</summary>
    private static bool IsRim(Platform.Color c) => c.R > 0.75f && c.G > 0.3f && c.G < 0.75f && c.B < 0.3f;

    private static Screenshot Shoot(int width, int height) => Screenshot.OfScreenArea(0, 0, width, height);

    /// <summary>Puts the game's window at the screen's corner with this size, as soon as the window exists.</summary>
    private void Place(Process game, int width, int height)
    {
        windowSize = (width, height);
        WaitFor(game, () => X11Screen.PlaceWindow(Title, 0, 0, width, height), "the game's window");
        WaitFor(game, () => X11Screen.WindowOrigin(Title) == Vector2.Zero, $"the window placed at {width} x {height}");
    }

    /// <summary>Asks again for the window's place and size while it is elsewhere (as when it is first shown).</summary>
    private void KeepPlaced()
    {
        if (windowSize is not var (width, height) || X11Screen.WindowOrigin(Title) is not { } origin) return;
        if (origin != Vector2.Zero) X11Screen.PlaceWindow(Title, 0, 0, width, height);
    }

    private void WaitFor(Process game, Func<bool> shown, string what)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            Assert.False(game.HasExited, "the game exited: " + Output());
            KeepPlaced();
            if (shown()) return;
            Thread.Sleep(200);
        }
        Screenshot.OfScreenArea(0, 0, 1280, 1920).Save("executable-never-saw");
        throw new TimeoutException($"never saw {what} (the screen is saved as executable-never-saw): {Output()}");
    }

    private static void Click(X11Pointer pointer, Vector2 at) => Click(pointer, at.X, at.Y);
}
