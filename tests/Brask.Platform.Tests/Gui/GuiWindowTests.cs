using Raylib_cs;

namespace BraskGame.Platform.Tests;

[Collection(WindowCollection.Name)]
public sealed class GuiWindowTests(WindowFixture window)
{
    [Fact]
    public void An_immediate_mode_button_reports_a_press_inside_it_only()
    {
        var seen = window.Run(() =>
        {
            using var frames = new UiWindowFrames();
            var scene = new Scene();
            var menu = scene.CreateObject("Menu").AddComponent<GuiMenu>();
            frames.FrameAndDiscard(scene);
            frames.Input.QueueTap(200f, 330f);
            var image = frames.Frame(scene);
            UiWindowFrames.Save(image, "gui-button-press");
            int labelInk = UiWindowFrames.InkIn(image, 100, 100, 340, 40);
            int buttonInk = UiWindowFrames.InkIn(image, 100, 300, 200, 60);
            Raylib.UnloadImage(image);
            frames.FrameAndDiscard(scene);
            frames.Input.QueueTap(400f, 330f);
            frames.FrameAndDiscard(scene);
            return (menu.Presses.ToArray(), labelInk, buttonInk);
        });
        Assert.Equal([false, true, false, false], seen.Item1);
        Assert.True(seen.labelInk > 30, "the label is drawn");
        Assert.True(seen.buttonInk > 1000, "the button is drawn");
    }

    private sealed class GuiMenu : Component
    {
        public List<bool> Presses { get; } = new();

        protected override void OnGui()
        {
            Gui.Skin.LabelFontSize = 20;
            Gui.Skin.ButtonFontSize = 18;
            Gui.Box(new Rect(20f, 20f, 500f, 400f), "BRASK");
            Gui.Label(new Rect(100f, 100f, 340f, 40f), "Coins 500    Gems 50");
            Presses.Add(Gui.Button(new Rect(100f, 300f, 200f, 60f), "PRACTICE VS AI"));
        }
    }
}
