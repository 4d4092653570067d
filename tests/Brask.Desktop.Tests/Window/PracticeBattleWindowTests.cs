using System.Numerics;
using System.Text.Json;
using BraskGame.Platform;
using BraskGame.Platform.Tests;

namespace BraskGame.Desktop.Tests;

/// <summary>
/// The game's own scene in the test window on its immediate-mode screens, played with the X
/// server's pointer: from the menu into a practice battle and back, twice, with the result kept in
/// a preferences file on disk.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class PracticeBattleWindowTests(WindowFixture window) : IDisposable
{
    private readonly string dataDirectory = Directory.CreateTempSubdirectory("brask-practice-").FullName;
    private readonly IPreferencesStore savedPreferences = Engine.Preferences;

    private string PreferencesPath => Path.Combine(dataDirectory, FilePreferencesStore.FileName);

    [Fact]
    public void Practice_battles_start_from_the_menu_play_end_and_book_their_result_on_disk()
    {
        window.Run(() =>
        {
            Engine.Preferences = new FilePreferencesStore(PreferencesPath);
            using var frames = new GameFrames();
            using var pointer = new X11Pointer();
            var scene = frames.Load(LegacyGameScene.Build);
            void Click(string text) => ClickAt(frames, scene, pointer, Centre(text));
            try
            {
                frames.Run(scene, 3);
                Assert.False(scene.FindComponent<BraskFrontEnd>()!.ModernUiActive);
                Assert.Contains(Drawn(), c => c.Text == "Commander   Lv.1   Trophies 0");
                frames.Shoot(scene, "practice-main-menu");
                Click("DECK");
                Assert.Contains(Drawn(), c => c.Kind == GuiCommandKind.Box && c.Text == "DECK & CARD COLLECTION");
                frames.Shoot(scene, "practice-deck-page");
                Click("BACK");

                Click("PRACTICE VS AI");
                var first = PlaysABattle(frames, scene, pointer);
                frames.Shoot(scene, "practice-battle");
                var rivalHalf = Camera.Main!.WorldToScreenPoint(new Vector3(0f, 0f, 5f));
                ClickAt(frames, scene, pointer, new Vector2(rivalHalf.X, rivalHalf.Y));
                Assert.Contains(Drawn(), c => c.Kind == GuiCommandKind.Box && c.Text == "DEPLOY ON YOUR SIDE OF THE RIVER");
                frames.Shoot(scene, "practice-refused");

                ForceLocalWin(first);
                frames.Run(scene, 2);
                Assert.True(first.MatchEnded);
                Assert.Contains(Drawn(), c => c.Kind == GuiCommandKind.Box && c.Text == "VICTORY");
                Assert.Contains(Drawn(), c => c.Text == "+100 Coins  +25 Trophies  +80 XP");
                var bootstrap = scene.FindComponent<BraskPrototypeBootstrap>()!;
                Assert.Matches(@"^\+3 \w+ cards$", bootstrap.cardRewardMessage);
                Assert.Contains(Drawn(), c => c.Text == bootstrap.cardRewardMessage);
                frames.Shoot(scene, "practice-result");

                var oldFrontEnd = scene.FindComponent<BraskFrontEnd>()!;
                Click("RETURN TO MENU");
                var frontEnd = scene.FindComponent<BraskFrontEnd>()!;
                Assert.NotSame(oldFrontEnd, frontEnd);
                Assert.Equal(BraskFrontEnd.Page.MainMenu, frontEnd.CurrentPage);
                frames.Run(scene);
                Assert.Contains(Drawn(), c => c.Text == "Commander   Lv.1   Trophies 25");
                Assert.Contains(Drawn(), c => c.Text == "Coins 600    Gems 50");
                Click("PROFILE");
                Assert.Contains(Drawn(), c => c.Text == "XP: 80/250");
                Assert.Contains(Drawn(), c => c.Text == "Wins: 1    Losses: 0    Draws: 0");
                Click("BACK");

                var stored = StoredProgress();
                Assert.Equal((600, 80, 25, 1), (stored.coins, stored.xp, stored.trophies, stored.wins));
                Assert.Equal(43, StoredCopies());

                Click("PRACTICE VS AI");
                var second = PlaysABattle(frames, scene, pointer);
                Assert.NotSame(first, second);
                frames.Run(scene, 30);
                Assert.False(second.MatchEnded);
                Assert.InRange(second.RemainingTime, 150f, 179.5f);
            }
            finally
            {
                TearDown(scene);
            }
        });
    }

    [Fact]
    public void The_pages_follow_the_window_when_it_is_resized()
    {
        window.Run(() =>
        {
            Engine.Preferences = new FilePreferencesStore(PreferencesPath);
            using var frames = new GameFrames();
            var scene = frames.Load(LegacyGameScene.Build);
            try
            {
                foreach (var (width, height) in new[] { (900, 900), (540, 960) })
                {
                    Raylib_cs.Raylib.SetWindowSize(width, height);
                    frames.Run(scene, 3);
                    Assert.Equal((width, height), (frames.Input.ScreenWidth, frames.Input.ScreenHeight));
                    float guiWidth = width / Gui.Current.Scale;
                    var title = Assert.Single(Drawn(), c => c.Kind == GuiCommandKind.Box && c.Text == "BRASK");
                    Assert.Equal(guiWidth / 2f - 260f, title.Rect.X, 2);
                    Assert.Equal(MathF.Min(1f, width / 800f), Gui.Current.Scale, 3);
                }
                frames.Shoot(scene, "practice-menu-after-resize");
            }
            finally
            {
                Raylib_cs.Raylib.SetWindowSize(WindowFixture.Width, WindowFixture.Height);
                frames.Run(scene);
                TearDown(scene);
            }
        });
    }

    /// <summary>The battle the menu started: its HUD shows, a hand card is picked and a tap deploys it.</summary>
    private static BraskMatchController PlaysABattle(GameFrames frames, Scene scene, X11Pointer pointer)
    {
        frames.Run(scene, 2);
        var frontEnd = scene.FindComponent<BraskFrontEnd>()!;
        var bootstrap = scene.FindComponent<BraskPrototypeBootstrap>()!;
        Assert.Equal(BraskFrontEnd.Page.Battle, frontEnd.CurrentPage);
        Assert.True(bootstrap.IsStarted);
        var match = bootstrap.match!;
        Assert.Same(match, BraskMatchController.Instance);
        Assert.Contains(Drawn(), c => c.Text.StartsWith("Energy: "));

        var picked = match.PlayerDeck.Hand[2];
        var card = Assert.Single(Drawn(), c => c.Kind == GuiCommandKind.Button && c.Text.Contains(picked.ToString()));
        ClickAt(frames, scene, pointer, new Vector2(card.Rect.X + card.Rect.Width / 2f, card.Rect.Y + card.Rect.Height / 2f) * Gui.Current.Scale);
        Assert.Equal(picked, match.SelectedUnit);
        Assert.Empty(LocalUnits(match, picked));

        var ground = Camera.Main!.WorldToScreenPoint(new Vector3(1.5f, 0f, -4.5f));
        Assert.InRange(ground.Y, 0f, frames.Input.ScreenHeight - 250f);
        ClickAt(frames, scene, pointer, new Vector2(ground.X, ground.Y));
        Assert.Single(LocalUnits(match, picked));

        var fourth = match.PlayerDeck.Hand[3];
        X11Screen.SendKey(X11Screen.DigitFourKey, down: true);
        frames.Run(scene);
        X11Screen.SendKey(X11Screen.DigitFourKey, down: false);
        frames.Run(scene);
        Assert.Equal(fourth, match.SelectedUnit);
        return match;
    }

    /// <summary>A click as a hand makes it: the pointer goes down in one frame and comes up in the next.</summary>
    private static void ClickAt(GameFrames frames, Scene scene, X11Pointer pointer, Vector2 point)
    {
        pointer.Move(point.X, point.Y);
        frames.Run(scene);
        pointer.Press();
        frames.Run(scene);
        pointer.Release();
        frames.Run(scene);
    }

    private static List<BraskUnit> LocalUnits(BraskMatchController match, UnitKind kind) =>
        match.Targets.OfType<BraskUnit>().Where(u => u.team == TeamId.Local && u.stats.kind == kind).ToList();

    private static void ForceLocalWin(BraskMatchController match)
    {
        var rivalCenter = match.Targets.OfType<BraskBuilding>().Single(b => b.team == TeamId.Remote && b.isCommandCenter);
        rivalCenter.TakeDamage(1_000_000f);
    }

    private static IReadOnlyList<GuiCommand> Drawn() => Gui.Current.Commands;

    /// <summary>The window pixel at the middle of the control drawn with this text.</summary>
    private static Vector2 Centre(string text)
    {
        var rect = Assert.Single(Drawn(), c => c.Text == text && c.Kind == GuiCommandKind.Button).Rect;
        return new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f) * Gui.Current.Scale;
    }

    private BraskPlayerProgress StoredProgress() =>
        JsonFields.TryRead<BraskPlayerProgress>(StoredValue(BraskPlayerProgress.SaveKey), out var progress, out _) ? progress : throw new Xunit.Sdk.XunitException("no readable progress on disk");

    private int StoredCopies()
    {
        Assert.True(JsonFields.TryRead<BraskCardCollection>(StoredValue(BraskCardCollection.SaveKey), out var collection, out _));
        return collection.cards.Sum(c => c.copies);
    }

    private string StoredValue(string key)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(PreferencesPath));
        return document.RootElement.GetProperty(key).GetString()!;
    }

    private static void TearDown(Scene scene)
    {
        foreach (var root in scene.Objects.Where(o => o.Parent == null).ToList()) root.Destroy();
        scene.EndFrame();
    }

    public void Dispose()
    {
        Engine.Preferences = savedPreferences;
        Directory.Delete(dataDirectory, recursive: true);
    }
}
