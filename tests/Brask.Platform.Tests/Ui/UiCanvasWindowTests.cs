/*
 * Draws canvases in a real window and checks the resulting pixels, click counts and memory use.
 * Each test does its window work inside window.Run, where it builds a scene, queues input on
 * UiWindowFrames and captures frames, then asserts on the returned values afterwards. Captured
 * images are native memory, so they are unloaded by hand once they have been saved and measured.
 * Screen points in the tests assume 540 × 960, where one canvas unit is half a pixel and y runs
 * downwards, opposite to canvas y. The window is shared, so a test that resizes it must restore
 * the size.
 */
using System.Numerics;
using Raylib_cs;

namespace BraskGame.Platform.Tests;

/// <summary>
/// The tests join a named collection, so xUnit does not run them in parallel with each other or
/// with others in it, and they can share one window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UiCanvasWindowTests(WindowFixture window)
{
    private static readonly Color Red = new(0.9f, 0.1f, 0.1f);
    private static readonly Color Face = new(0.1f, 0.5f, 0.95f);

    /// <summary>
    /// The second size has a different shape from the 1080 × 1920 reference, so the corner must
    /// hold when the width and height ratios disagree.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(800, 500)]
    public void An_image_anchored_top_right_lands_in_the_top_right_corner(int width, int height)
    {
        var found = window.Run(() =>
        {
            Resize(width, height);
            try
            {
                using var frames = new UiWindowFrames();
                var scene = new Scene();
                var canvas = UiBuilder.Canvas(scene);
                // Both anchors are the parent's top right corner, so the offsets give a rect 200
                // units wide and 100 high that touches both edges.
                UiBuilder.Image(UiBuilder.Anchored(canvas.SceneObject, "Corner", Vector2.One, Vector2.One, new(-200f, -100f), Vector2.Zero), Red);
                var image = frames.Frame(scene);
                UiWindowFrames.Save(image, $"canvas-top-right-{width}x{height}");
                // Red is drawn at about (230, 26, 26), well inside these limits, which leaves room
                // for rounding.
                var bounds = UiWindowFrames.BoundsOf(image, p => p.R > 200 && p.G < 60 && p.B < 60);
                var size = (image.Width, image.Height);
                Raylib.UnloadImage(image);
                return (bounds, size);
            }
            finally
            {
                // Runs even when drawing throws, because later tests rely on the standard window
                // size.
                Resize(WindowFixture.Width, WindowFixture.Height);
            }
        });
        Assert.Equal((width, height), found.size);
        // At 540 × 960 both ratios to the reference are 0.5, so the scale is 0.5: the left edge is
        // expected near 540 - 100 = 440 and the bottom edge near row 50.
        float scale = UiLayout.ScaleFactor(width, height, 1080f, 1920f, 0.5f);
        Assert.NotNull(found.bounds);
        var (minX, minY, maxX, maxY) = found.bounds.Value;
        Assert.InRange(minX, width - 200f * scale - 1.5f, width - 200f * scale + 1.5f);
        // Bounds are pixel indexes, so touching the right edge means width - 1 and touching the
        // top means row 0.
        Assert.Equal(width - 1, maxX);
        Assert.Equal(0, minY);
        Assert.InRange(maxY, 100f * scale - 2f, 100f * scale + 1f);
    }

    [Fact]
    public void A_click_on_a_button_runs_its_action_and_a_click_beside_it_does_not()
    {
        var seen = window.Run(() =>
        {
            using var frames = new UiWindowFrames();
            var canvas = UiBuilder.InteractiveCanvas(out var scene);
            int clicks = 0;
            UiBuilder.Button(canvas.SceneObject, "Button3D_PLAY", new(0f, 200f), new(400f, 150f), () => clicks++, Face);
            // The probe stands for game code behind the UI: it notes for each press whether a
            // control had it.
            var probe = scene.CreateObject("Battlefield").AddComponent<PressProbe>();
            frames.FrameAndDiscard(scene);

            // At 540 × 960 the scale is 0.5: the button spans x 170..370 and y 342.5..417.5.
            frames.Input.QueueTap(270f, 380f);
            var image = frames.Frame(scene);
            UiWindowFrames.Save(image, "canvas-button-click");
            var facePixel = UiWindowFrames.At(image, 270, 380);
            Raylib.UnloadImage(image);
            // Copied before the second tap, so the two counts can tell which tap ran the action.
            int afterClick = clicks;

            // x = 120 lies left of the button's edge at 170, at the same height as the first tap.
            frames.Input.QueueTap(120f, 380f);
            frames.FrameAndDiscard(scene);
            return (afterClick, clicks, probe.Seen.ToArray(), facePixel);
        });
        Assert.Equal(1, seen.afterClick);
        Assert.Equal(1, seen.clicks);
        // One entry per press: the first was over the button, the second over nothing.
        Assert.Equal([true, false], seen.Item3);
        Assert.True(seen.facePixel.B > 0.8f && seen.facePixel.R < 0.3f, $"the button face is drawn: {seen.facePixel}");
    }

    [Fact]
    public void A_disabled_button_shows_its_disabled_colour_and_ignores_clicks()
    {
        var disabledTint = new Color(0.38f, 0.4f, 0.46f, 0.7f);
        var seen = window.Run(() =>
        {
            using var frames = new UiWindowFrames();
            var canvas = UiBuilder.InteractiveCanvas(out var scene);
            int clicks = 0;
            // Centres at -250 and 250 units fall on x 145 and 395, the points sampled below; each
            // button is 200 pixels wide, so they do not overlap.
            var enabled = UiBuilder.Button(canvas.SceneObject, "Enabled", new(-250f, 0f), new(400f, 150f), () => clicks++, Color.White);
            var disabled = UiBuilder.Button(canvas.SceneObject, "Disabled", new(250f, 0f), new(400f, 150f), () => clicks++, Color.White);
            // White as the highlight keeps hovering from changing a face, so any tint seen comes
            // from the disabled state.
            foreach (var button in new[] { enabled, disabled })
                button.Colors = button.Colors with { Disabled = disabledTint, Highlighted = Color.White };
            disabled.Interactable = false;
            frames.FrameAndDiscard(scene);

            frames.Input.QueueTap(395f, 480f);
            var image = frames.Frame(scene);
            UiWindowFrames.Save(image, "canvas-disabled-button");
            var pixels = (UiWindowFrames.At(image, 145, 480), UiWindowFrames.At(image, 395, 480));
            Raylib.UnloadImage(image);
            return (clicks, pixels);
        });
        Assert.Equal(0, seen.clicks);
        var background = new Color(14 / 255f, 22 / 255f, 38 / 255f);
        // The tint's alpha of 0.7 lets the window background show through: red becomes 0.3 × 0.055
        // + 0.7 × 0.38, about 0.28.
        var expected = Color.Lerp(background, disabledTint with { A = 1f }, 0.7f);
        var (normal, shown) = seen.pixels;
        Assert.True(normal.R > 0.97f && normal.G > 0.97f, $"the enabled button is white: {normal}");
        Assert.True(Close(expected, shown), $"expected {expected}, drawn {shown}");
    }

    /// <summary>
    /// Compares three pictures of the same field: a password, the same number of typed asterisks,
    /// and the plain letters. Matching the asterisks exactly and differing from the letters shows
    /// that masking reaches the screen, not just the property.
    /// </summary>
    [Fact]
    public void A_password_field_draws_only_masking_characters()
    {
        var result = window.Run(() =>
        {
            using var frames = new UiWindowFrames();
            var drawn = new Dictionary<string, (Image Picture, string Shown)>();
            // "hunter2" has seven characters, so the comparison entry needs seven asterisks.
            foreach (var (name, password, typed) in new[] { ("password", true, "hunter2"), ("stars", false, "*******"), ("plain", false, "hunter2") })
            {
                // Each case gets its own scene, so no text or focus carries over from the case
                // before.
                var canvas = UiBuilder.InteractiveCanvas(out var scene);
                var field = UiBuilder.InputField(canvas.SceneObject, "Password", password, new(0f, 25f), new(760f, 72f));
                frames.FrameAndDiscard(scene);
                // The field's centre is 25 units above the middle, which is y 480 - 12.5 = 467.5,
                // so this tap gives it the keyboard.
                frames.Input.QueueTap(270f, 467f);
                frames.Input.QueueText(typed);
                frames.FrameAndDiscard(scene);
                // A tap far below the field takes the keyboard away, so all three pictures show an
                // unfocused field.
                frames.Input.QueueTap(270f, 900f);
                drawn[name] = (frames.Frame(scene), field.TextComponent!.Text);
            }
            UiWindowFrames.Save(drawn["password"].Picture, "canvas-password-field");
            UiWindowFrames.Save(drawn["plain"].Picture, "canvas-plain-field");
            int starsDiffer = Differing(drawn["password"].Picture, drawn["stars"].Picture);
            int plainDiffer = Differing(drawn["password"].Picture, drawn["plain"].Picture);
            // Guards against an empty match: two fields that drew nothing would also have zero
            // differing pixels.
            int ink = UiWindowFrames.InkIn(drawn["password"].Picture, 90, 450, 360, 36);
            // Unloading waits until here because the comparisons above still read the pixels.
            foreach (var entry in drawn.Values) Raylib.UnloadImage(entry.Picture);
            return (drawn["password"].Shown, starsDiffer, plainDiffer, ink);
        });
        Assert.Equal("*******", result.Shown);
        Assert.True(result.ink > 20, "the masking characters are drawn");
        Assert.Equal(0, result.starsDiffer);
        Assert.True(result.plainDiffer > 50, "the typed letters would look different");
    }

    [Fact]
    public void A_long_entry_stays_inside_its_field_and_scrolls_to_the_caret()
    {
        var ink = window.Run(() =>
        {
            using var frames = new UiWindowFrames();
            var canvas = UiBuilder.InteractiveCanvas(out var scene);
            UiBuilder.InputField(canvas.SceneObject, "Email", false, new(0f, 25f), new(760f, 72f));
            frames.FrameAndDiscard(scene);
            frames.Input.QueueTap(270f, 467f);
            // That is 12 × 10 + 4 = 124 characters, far more than the 362-pixel text rectangle can
            // show; the distinct last four mark the end of the entry.
            frames.Input.QueueText(string.Concat(Enumerable.Repeat("commander.", 12)) + "WXYZ");
            // This frame takes in the typed text; the next one is captured.
            frames.FrameAndDiscard(scene);
            var image = frames.Frame(scene);
            UiWindowFrames.Save(image, "canvas-long-entry");
            // The text rectangle spans x 94..456 and y 452..482 at this window size.
            var result = (
                Left: UiWindowFrames.InkIn(image, 0, 452, 92, 30),
                Right: UiWindowFrames.InkIn(image, 460, 452, 80, 30),
                Tail: UiWindowFrames.InkIn(image, 400, 452, 56, 30));
            Raylib.UnloadImage(image);
            return result;
        });
        Assert.Equal(0, ink.Left);
        Assert.Equal(0, ink.Right);
        Assert.True(ink.Tail > 20, "the end of the entry, where the caret is, is in view");
    }

    /// <summary>
    /// Builds a screen with textures, shadows, outlines, bold labels, an input field and
    /// immediate-mode controls, lets it settle, then requires that 120 further frames put nothing
    /// on the managed heap.
    /// </summary>
    [Fact]
    public void Drawing_an_unchanged_canvas_and_gui_allocates_nothing_per_frame()
    {
        long allocated = window.Run(() =>
        {
            using var frames = new UiWindowFrames();
            var canvas = UiBuilder.InteractiveCanvas(out var scene);
            var texture = new Texture(64, 32);
            // Paints a gradient with a transparent border four pixels wide, leaving a 56 × 24
            // opaque area, so the shadow has a shape other than the full rect to follow.
            for (int y = 0; y < 32; y++)
            for (int x = 0; x < 64; x++)
                texture.SetPixel(x, y, new Color(x / 63f, 0.3f, y / 31f, x < 4 || y < 4 || x > 59 || y > 27 ? 0f : 1f));
            texture.Apply();
            for (int i = 0; i < 8; i++)
            {
                // Steps of 180 units with a height of 150 leave gaps of 30; the last button sits
                // at 700 - 1260 = -560, clear of the input field at -800.
                var button = UiBuilder.Button(canvas.SceneObject, "Button" + i, new(0f, 700f - 180f * i), new(600f, 150f), null, Face);
                var art = UiBuilder.Centered(button.SceneObject, "Art", Vector2.Zero, new(600f, 150f)).AddComponent<UiRawImage>();
                art.Texture = texture;
                art.RaycastTarget = false;
                art.AddComponent<UiShadow>().EffectDistance = new(7f, -8f);
                var label = UiBuilder.Text(button.SceneObject, "BUTTON • " + i, 30, UiTextAnchor.MiddleCenter, Vector2.Zero, new(580f, 140f));
                label.Bold = true;
                label.AddComponent<UiOutline>();
            }
            UiBuilder.InputField(canvas.SceneObject, "Email", false, new(0f, -800f), new(760f, 72f)).Text = "me@mail.test";
            scene.CreateObject("Hud").AddComponent<GuiHud>();
            // The first 30 frames absorb one-time work such as filling caches and compiling
            // methods, which would otherwise count as per-frame allocation.
            for (int i = 0; i < 30; i++) frames.Run(scene);
            // The counter covers the calling thread only, so it must be read inside window.Run, on
            // the thread that runs the frames.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++) frames.Run(scene);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The picture is taken after the counter is read, so the capture does not count.
            var image = frames.Frame(scene);
            UiWindowFrames.Save(image, "canvas-buttons-effects-gui");
            Raylib.UnloadImage(image);
            return bytes;
        });
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Draws a box, a label and a button each frame from constant strings, so the component itself
    /// builds no text that would disturb the allocation count.
    /// </summary>
    private sealed class GuiHud : Component
    {
        protected override void OnGui()
        {
            Gui.Box(new Rect(10f, 10f, 200f, 60f), "NEXT\nTank\n5");
            Gui.Label(new Rect(20f, 80f, 300f, 30f), "Energy: 5.0/10");
            Gui.Button(new Rect(20f, 120f, 140f, 80f), "★ Tank Lv.2\nEnergy 5");
        }
    }

    /// <summary>
    /// Counts pixels whose red, green and blue differences add up to more than 24: three channels
    /// off by 8 each still match, one more step does not. Alpha is ignored. The loops follow the
    /// size of the first image, so the second must be at least as large.
    /// </summary>
    private static int Differing(Image a, Image b)
    {
        int count = 0;
        for (int y = 0; y < a.Height; y++)
        for (int x = 0; x < a.Width; x++)
        {
            var p = Raylib.GetImageColor(a, x, y);
            var q = Raylib.GetImageColor(b, x, y);
            if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24) count++;
        }
        return count;
    }

    /// <summary>
    /// Allows less than 0.02 per channel, about 5 steps of 255, to absorb rounding and blending;
    /// alpha is ignored.
    /// </summary>
    private static bool Close(Color a, Color b) =>
        Math.Abs(a.R - b.R) < 0.02f && Math.Abs(a.G - b.G) < 0.02f && Math.Abs(a.B - b.B) < 0.02f;

    /// <summary>Resizes the window and lets its size callback (which sets the viewport) arrive.</summary>
    private static void Resize(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        // EndDrawing polls window events, so eight empty frames with 25 ms pauses give the window
        // system at least 200 ms to apply the new size.
        for (int i = 0; i < 8; i++)
        {
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
            Thread.Sleep(25);
        }
    }

    /// <summary>
    /// Records an entry only in frames with a press, so the list length is the number of presses
    /// the component saw.
    /// </summary>
    private sealed class PressProbe : Component
    {
        public List<bool> Seen { get; } = new();

        protected override void OnUpdate()
        {
            if (Input.PointerPressedThisFrame) Seen.Add(Input.IsPointerOverControl);
        }
    }
}
