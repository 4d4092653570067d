namespace BraskGame.Platform.Tests;

public sealed class GuiRecorderTests
{
    private readonly InputState input = new();
    private readonly GuiRecorder gui = new();
    private long frame;

    private void NextFrame()
    {
        input.BeginFrame();
        gui.BeginFrame(input, ++frame);
    }

    [Theory]
    [InlineData(60f, 220f, true)]
    [InlineData(20f, 220f, false)]
    [InlineData(60f, 300f, false)]
    public void A_button_reports_a_press_that_went_down_inside_it(float x, float y, bool expected)
    {
        input.QueueTap(x, y);
        NextFrame();
        Assert.Equal(expected, gui.Button(new Rect(50f, 200f, 100f, 48f), "PLAY"));
        NextFrame();
        Assert.False(gui.Button(new Rect(50f, 200f, 100f, 48f), "PLAY"));
    }

    [Theory]
    [InlineData(40f, 110f, true)]
    [InlineData(60f, 220f, false)]
    public void A_scaled_gui_reads_the_pointer_in_gui_pixels(float x, float y, bool expected)
    {
        gui.Scale = 0.5f;
        input.QueueTap(x, y);
        NextFrame();
        Assert.Equal(expected, gui.Button(new Rect(50f, 200f, 100f, 48f), "PLAY"));
        Assert.Equal(new Rect(50f, 200f, 100f, 48f), Assert.Single(gui.Commands).Rect);
    }

    [Theory]
    [InlineData(440f + 40f, 110f, true)]
    [InlineData(40f, 110f, false)]
    public void A_gui_moved_to_an_area_of_the_screen_reads_the_pointer_from_the_area_corner(float x, float y, bool expected)
    {
        gui.Scale = 0.5f;
        gui.Origin = new System.Numerics.Vector2(440f, 0f);
        input.QueueTap(x, y);
        NextFrame();
        Assert.Equal(expected, gui.Button(new Rect(50f, 200f, 100f, 48f), "PLAY"));
        Assert.Equal(new Rect(50f, 200f, 100f, 48f), Assert.Single(gui.Commands).Rect);
    }

    [Fact]
    public void Controls_record_what_they_show_with_the_skin_font_sizes()
    {
        NextFrame();
        gui.Skin.LabelFontSize = 20;
        gui.Skin.ButtonFontSize = 18;
        gui.Box(new Rect(0f, 0f, 100f, 50f), "BRASK");
        gui.Label(new Rect(0f, 60f, 100f, 30f), "Coins 500");
        gui.Button(new Rect(0f, 100f, 100f, 30f), "DECK");
        Assert.Equal(
            [(GuiCommandKind.Box, "BRASK", 14), (GuiCommandKind.Label, "Coins 500", 20), (GuiCommandKind.Button, "DECK", 18)],
            gui.Commands.Select(c => (c.Kind, c.Text, c.FontSize)));
        NextFrame();
        Assert.Empty(gui.Commands);
    }

    [Fact]
    public void A_text_field_takes_the_keyboard_when_pressed_and_keeps_to_its_maximum_length()
    {
        var rect = new Rect(100f, 230f, 350f, 38f);
        NextFrame();
        string text = gui.TextField(rect, "", 5);

        input.QueueTap(120f, 240f);
        input.QueueText("abc");
        NextFrame();
        text = gui.TextField(rect, text, 5);
        Assert.Equal("abc", text);

        input.QueueEdit(TextEdit.Pasted("defgh"));
        input.QueueEdit(new TextEdit(TextEditKind.Backspace));
        NextFrame();
        text = gui.TextField(rect, text, 5);
        Assert.Equal("abcd", text);

        input.QueueTap(10f, 10f);
        NextFrame();
        text = gui.TextField(rect, text, 5);
        input.QueueText("zz");
        NextFrame();
        Assert.Equal("abcd", gui.TextField(rect, text, 5));
    }

    [Fact]
    public void Keyboard_input_goes_only_to_the_focused_one_of_two_fields()
    {
        var first = new Rect(0f, 0f, 100f, 30f);
        var second = new Rect(0f, 40f, 100f, 30f);
        input.QueueTap(10f, 50f);
        input.QueueText("pw");
        NextFrame();
        Assert.Equal("", gui.TextField(first, "", 190));
        Assert.Equal("pw", gui.PasswordField(second, "", '*', 128));
    }

    [Fact]
    public void A_password_field_shows_only_its_mask()
    {
        input.QueueTap(10f, 10f);
        input.QueueText("hunter2");
        NextFrame();
        string value = gui.PasswordField(new Rect(0f, 0f, 200f, 30f), "", '*', 128);
        Assert.Equal("hunter2", value);
        var shown = Assert.Single(gui.Commands);
        Assert.Equal("*******", shown.Text);
        Assert.True(shown.Focused);
    }

    [Theory]
    [InlineData(256, 256, 8f + 41f, 8f, 62f, 62f)]
    [InlineData(512, 128, 8f, 8f + 13f, 144f, 36f)]
    [InlineData(144, 62, 8f, 8f, 144f, 62f)]
    public void A_texture_is_scaled_to_fit_with_its_aspect_kept_and_centred(int width, int height, float x, float y, float w, float h)
    {
        NextFrame();
        gui.DrawTexture(new Rect(8f, 8f, 144f, 62f), new Texture(width, height));
        var drawn = Assert.Single(gui.Commands).Rect;
        Assert.Equal(new Rect(x, y, w, h), drawn);
    }

    [Fact]
    public void The_static_interface_records_into_the_frame_now_running()
    {
        var scene = new Scene();
        var previousInput = Input.State;
        var previousRecorder = Gui.Current;
        try
        {
            Input.State = input;
            Gui.Current = new GuiRecorder();
            var presser = scene.CreateObject("Menu").AddComponent<GuiPresser>();
            input.QueueTap(30f, 30f);
            scene.Frame(0.016f);
            scene.Frame(0.016f);
            Assert.Equal([true, false], presser.Presses);
            Assert.Single(Gui.Current.Commands);
        }
        finally
        {
            Input.State = previousInput;
            Gui.Current = previousRecorder;
        }
    }

    private sealed class GuiPresser : Component
    {
        public List<bool> Presses { get; } = new();

        protected override void OnGui() => Presses.Add(Gui.Button(new Rect(0f, 0f, 100f, 100f), "GO"));
    }
}
