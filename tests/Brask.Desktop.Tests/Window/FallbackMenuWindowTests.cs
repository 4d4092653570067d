using System.Numerics;
using BraskGame.Platform;
using BraskGame.Platform.Tests;

namespace BraskGame.Desktop.Tests;

/// <summary>
/// The fallback screens' deck and profile pages in the test window, clicked and typed into with the
/// X server's pointer and keyboard: a refused upgrade says what is missing under its card, and a name
/// typed on the profile page becomes the player's.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class FallbackMenuWindowTests(WindowFixture window) : IDisposable
{
    private readonly string dataDirectory = Directory.CreateTempSubdirectory("brask-fallback-").FullName;
    private readonly IPreferencesStore savedPreferences = Engine.Preferences;

    [Fact]
    public void A_refused_upgrade_shows_under_its_card_and_a_typed_name_becomes_the_players()
    {
        window.Run(() =>
        {
            Engine.Preferences = new FilePreferencesStore(Path.Combine(dataDirectory, FilePreferencesStore.FileName));
            using var frames = new GameFrames();
            using var pointer = new X11Pointer();
            var scene = frames.Load(LegacyGameScene.Build);
            try
            {
                frames.Run(scene, 3);
                Click(frames, scene, pointer, Button("DECK"));
                var firstCard = BraskFrontEnd.DeckSlotRect(Gui.Current.Commands.Single(c => c.Kind == GuiCommandKind.Box && c.Text == "BRASK").Rect.X + 260f, 0);
                Click(frames, scene, pointer, FirstUpgrade());
                Click(frames, scene, pointer, FirstUpgrade());
                var refusal = Assert.Single(Gui.Current.Commands, c => c.Kind == GuiCommandKind.Label && c.Text == "Need 2 more cards" && c.Rect.Width < 200f);
                Assert.InRange(refusal.Rect.Y, firstCard.Y + firstCard.Height - 4f, firstCard.Y + firstCard.Height + 4f);
                Assert.True(FirstUpgradeCommand().Dimmed, "the upgrade that cannot be paid looks out of reach");
                frames.Shoot(scene, "fallback-deck-refusal");
                Click(frames, scene, pointer, Button("BACK"));

                Click(frames, scene, pointer, Button("PROFILE"));
                var field = Gui.Current.Commands.Single(c => c.Kind == GuiCommandKind.TextField);
                Click(frames, scene, pointer, Centre(field.Rect));
                for (int i = 0; i < 12; i++) Key(frames, scene, 0xff08);
                foreach (char c in "ann 7") Key(frames, scene, c);
                Click(frames, scene, pointer, Button("SAVE NAME"));
                frames.Run(scene, 2);

                Assert.Contains(Gui.Current.Commands, c => c.Text == "ann 7   Lv.1   Trophies 0");
                Assert.Equal("ann 7", BraskPlayerProgress.Load().playerName);
                frames.Shoot(scene, "fallback-profile-name");
            }
            finally
            {
                foreach (var root in scene.Objects.Where(o => o.Parent == null).ToList()) root.Destroy();
                scene.EndFrame();
            }
        });
    }

    private static GuiCommand FirstUpgradeCommand() =>
        Gui.Current.Commands.Where(c => c.Kind == GuiCommandKind.Button && c.Text.StartsWith("UPGRADE", StringComparison.Ordinal))
            .OrderBy(c => c.Rect.Y).ThenBy(c => c.Rect.X).First();

    private static Vector2 FirstUpgrade() => Centre(FirstUpgradeCommand().Rect);

    private static Vector2 Button(string text) =>
        Centre(Assert.Single(Gui.Current.Commands, c => c.Kind == GuiCommandKind.Button && c.Text == text).Rect);

    private static Vector2 Centre(Rect rect) => new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f) * Gui.Current.Scale;

    /// <summary>A click as a hand makes it: the pointer goes down in one frame and comes up in the next.</summary>
    private static void Click(GameFrames frames, Scene scene, X11Pointer pointer, Vector2 point)
    {
        pointer.Move(point.X, point.Y);
        frames.Run(scene);
        pointer.Press();
        frames.Run(scene);
        pointer.Release();
        frames.Run(scene);
    }

    private static void Key(GameFrames frames, Scene scene, ulong keySymbol)
    {
        X11Screen.PressKey(keySymbol);
        frames.Run(scene);
    }

    public void Dispose()
    {
        Engine.Preferences = savedPreferences;
        Directory.Delete(dataDirectory, recursive: true);
    }
}
