/*
 * Checks which control receives a press, when a click counts, and how a button's state colours
 * follow the pointer, all without a window. The constructor gives each test a scene with an event
 * system and one canvas; tests add controls, queue pointer events on the shared input field and
 * run frames through UiBuilder.Frame. Results are read from click handlers, from the event system,
 * or from a probe component. Canvas point (0, 0) is screen point (540, 960).
 */
using System.Numerics;

namespace BraskGame.Platform.Tests;

/// <summary>Pointer routing on a 1080 × 1920 screen, where canvas units are pixels (y flipped).</summary>
public sealed class UiEventSystemTests
{
    private readonly Scene scene = new();
    /// <summary>
    /// The screen matches the 1080 × 1920 reference, so the scale is 1 and sizes in units can be
    /// read as pixels.
    /// </summary>
    private readonly InputState input = new() { ScreenWidth = 1080, ScreenHeight = 1920 };
    private readonly UiEventSystem events;
    private readonly UiCanvas canvas;

    /// <summary>
    /// xUnit creates a new instance for each test case, so scene and input state never leak between
    /// cases.
    /// </summary>
    public UiEventSystemTests()
    {
        events = UiBuilder.EventSystem(scene);
        canvas = UiBuilder.Canvas(scene);
    }

    /// <summary>
    /// Press and release arrive in the same frame here, so the click must not depend on seeing the
    /// button held across frames.
    /// </summary>
    [Fact]
    public void A_tap_inside_one_frame_clicks_the_button_under_it()
    {
        int clicks = 0;
        UiBuilder.Button(canvas.SceneObject, "Button", Vector2.Zero, new(200f, 100f), () => clicks++, Color.White);
        input.QueueTap(540f, 960f);
        UiBuilder.Frame(scene, input);
        Assert.Equal(1, clicks);
        Assert.True(events.IsPointerOverControl);
    }

    /// <summary>
    /// The button spans x 440..640 and y 910..1010, so 700 is outside while (450, 920) and (620,
    /// 1000) are both inside.
    /// </summary>
    [Theory]
    [InlineData(539f, 959f, 700f, 960f, 0)]   // released off the button
    [InlineData(700f, 960f, 540f, 960f, 0)]   // pressed off the button
    [InlineData(450f, 920f, 620f, 1000f, 1)]  // pressed and released at two points of the button
    public void A_click_needs_the_press_and_the_release_on_the_same_button(float downX, float downY, float upX, float upY, int expectedClicks)
    {
        int clicks = 0;
        UiBuilder.Button(canvas.SceneObject, "Button", Vector2.Zero, new(200f, 100f), () => clicks++, Color.White);
        input.QueuePointerDown(downX, downY);
        // Running a frame between press and release forces the event system to remember the
        // pressed button.
        UiBuilder.Frame(scene, input);
        input.QueuePointerUp(upX, upY);
        UiBuilder.Frame(scene, input);
        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void The_topmost_raycast_target_takes_the_press()
    {
        var clicks = new List<string>();
        UiBuilder.Button(canvas.SceneObject, "Below", Vector2.Zero, new(400f, 400f), () => clicks.Add("below"), Color.White);
        UiBuilder.Button(canvas.SceneObject, "Above", new(100f, 0f), new(200f, 200f), () => clicks.Add("above"), Color.White);
        // Created last and covering both buttons, this image would take the presses if it were a
        // raycast target.
        var glass = UiBuilder.Image(UiBuilder.Centered(canvas.SceneObject, "Glass", Vector2.Zero, new(1000f, 1000f)), Color.Clear, raycastTarget: false);

        // Below spans x 340..740 and Above 540..740, so 640 hits both and the later sibling wins,
        // while 400 hits only Below.
        input.QueueTap(640f, 960f);
        UiBuilder.Frame(scene, input);
        input.QueueTap(400f, 960f);
        UiBuilder.Frame(scene, input);

        Assert.Equal(["above", "below"], clicks);
        Assert.NotNull(glass);
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_is_on_top_whatever_the_creation_order()
    {
        var clicks = new List<string>();
        // The canvas with order 100 is created first, so creation order alone would put the other
        // one on top.
        var top = UiBuilder.Canvas(scene, sortingOrder: 100);
        var bottom = UiBuilder.Canvas(scene, sortingOrder: 0);
        UiBuilder.Button(top.SceneObject, "Top", Vector2.Zero, new(200f, 200f), () => clicks.Add("top"), Color.White);
        UiBuilder.Button(bottom.SceneObject, "Bottom", Vector2.Zero, new(200f, 200f), () => clicks.Add("bottom"), Color.White);
        input.QueueTap(540f, 960f);
        UiBuilder.Frame(scene, input);
        Assert.Equal(["top"], clicks);
    }

    [Fact]
    public void A_press_on_a_label_inside_a_button_goes_to_the_button()
    {
        int clicks = 0;
        var button = UiBuilder.Button(canvas.SceneObject, "Button", Vector2.Zero, new(300f, 100f), () => clicks++, Color.White);
        var label = UiBuilder.Text(button.SceneObject, "OK", 20, UiTextAnchor.MiddleCenter, Vector2.Zero, new(280f, 90f));
        // The label now catches the pointer over the tapped point, so the press has to pass from
        // the label up to its parent button.
        label.RaycastTarget = true;
        input.QueueTap(540f, 960f);
        UiBuilder.Frame(scene, input);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Elements_that_do_not_catch_input_leave_the_pointer_free()
    {
        // The bar stretches across the full width and the bottom 300 units, which is y 1620..1920
        // on screen.
        UiBuilder.Image(UiBuilder.Anchored(canvas.SceneObject, "CardBar", Vector2.Zero, new(1f, 0f), Vector2.Zero, new(0f, 300f)), Color.Black, raycastTarget: false);
        // Centred at screen point (480, 1760), this image keeps the default raycast target and
        // covers x 230..730 and y 1747..1773.
        UiBuilder.Image(UiBuilder.Centered(canvas.SceneObject, "EnergyBar", new(-60f, -800f), new(500f, 26f)), Color.White);

        input.QueueTap(100f, 1800f);
        UiBuilder.Frame(scene, input);
        Assert.False(events.IsPointerOverControl);
        Assert.Null(events.PressTarget);

        input.QueueTap(480f, 1760f);
        UiBuilder.Frame(scene, input);
        // A plain image with no button still counts as a control when it catches input.
        Assert.True(events.IsPointerOverControl);
    }

    [Fact]
    public void A_disabled_button_takes_the_press_but_does_not_click()
    {
        int clicks = 0;
        var button = UiBuilder.Button(canvas.SceneObject, "Button", Vector2.Zero, new(200f, 100f), () => clicks++, Color.White);
        button.Interactable = false;
        input.QueueTap(540f, 960f);
        UiBuilder.Frame(scene, input);
        Assert.Equal(0, clicks);
        // The disabled button still blocks what lies behind it, so a press on it does not fall
        // through to the game.
        Assert.True(events.IsPointerOverControl);
        Assert.Equal(UiSelectionState.Disabled, button.State);
        Assert.Equal(button.Colors.Disabled, button.TargetGraphic!.Tint);
    }

    [Fact]
    public void The_pointer_over_a_control_is_known_to_components_during_the_update_of_the_press()
    {
        UiBuilder.Button(canvas.SceneObject, "Button", Vector2.Zero, new(200f, 100f), null, Color.White);
        var probe = scene.CreateObject("Battlefield").AddComponent<PointerProbe>();
        // Components read the static Input, so it is pointed at this test's state and put back in
        // finally; otherwise later tests would read the wrong input.
        var previous = Input.State;
        Input.State = input;
        try
        {
            input.QueueTap(540f, 960f);
            UiBuilder.Frame(scene, input);
            input.QueueTap(100f, 100f);
            UiBuilder.Frame(scene, input);
        }
        finally
        {
            Input.State = previous;
        }
        // The second value is already correct in the frame of the press, so the event system must
        // route the pointer before components update.
        Assert.Equal([(true, true), (true, false)], probe.Seen);
    }

    [Fact]
    public void Hovering_highlights_and_holding_presses_the_target_graphic()
    {
        var button = UiBuilder.Button(canvas.SceneObject, "Button", Vector2.Zero, new(200f, 100f), null, Color.White);
        // A fade duration of zero makes each state colour apply in full within one frame, so exact
        // colours can be compared.
        button.Colors = button.Colors with { Highlighted = new Color(1f, 0.94f, 0.78f), Pressed = new Color(0.72f, 0.78f, 0.9f), FadeDuration = 0f };
        input.QueuePointerMove(540f, 960f);
        UiBuilder.Frame(scene, input);
        Assert.Equal(new Color(1f, 0.94f, 0.78f), button.TargetGraphic!.Tint);
        input.QueuePointerDown(540f, 960f);
        UiBuilder.Frame(scene, input);
        Assert.Equal(new Color(0.72f, 0.78f, 0.9f), button.TargetGraphic.Tint);
        input.QueuePointerUp(540f, 960f);
        // The pointer leaves in the same frame as the release, so the button must end up normal,
        // not highlighted.
        input.QueuePointerMove(10f, 10f);
        UiBuilder.Frame(scene, input);
        Assert.Equal(Color.White, button.TargetGraphic.Tint);
    }

    [Fact]
    public void State_colours_fade_over_the_fade_duration()
    {
        var button = UiBuilder.Button(canvas.SceneObject, "Button", Vector2.Zero, new(200f, 100f), null, Color.White);
        button.Colors = button.Colors with { Disabled = new Color(0f, 0f, 0f, 0f), FadeDuration = 0.1f };
        // This frame settles the normal colour first, so the change below starts from white.
        UiBuilder.Frame(scene, input);
        button.Interactable = false;
        // The frame that notices the change only starts the fade. The next one advances it by 0.05
        // / 0.1 to halfway, red 0.5, and the third completes it at 0.
        UiBuilder.Frame(scene, input, 0.05f);
        UiBuilder.Frame(scene, input, 0.05f);
        Assert.Equal(0.5f, button.TargetGraphic!.Tint.R, 2);
        UiBuilder.Frame(scene, input, 0.05f);
        Assert.Equal(0f, button.TargetGraphic.Tint.R, 3);
    }

    /// <summary>
    /// Notes for each press seen in OnUpdate whether the pointer was over a control at that moment.
    /// </summary>
    private sealed class PointerProbe : Component
    {
        public List<(bool Pressed, bool OverControl)> Seen { get; } = new();

        protected override void OnUpdate()
        {
            if (Input.PointerPressedThisFrame) Seen.Add((Input.PointerPressedThisFrame, Input.IsPointerOverControl));
        }
    }
}
