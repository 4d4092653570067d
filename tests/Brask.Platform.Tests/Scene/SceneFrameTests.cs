/*
 * Runs one whole frame through SceneFrame.Run and checks that update, GUI and the render callback
 * follow in that order, that the first two see the input passed in, and that the earlier global
 * input is back afterwards. Input.State and Gui.Current are static, so the test saves both and
 * restores them in a finally block; otherwise a failed assert would leak its state into other
 * tests.
 */
namespace BraskGame.Platform.Tests;

public sealed class SceneFrameTests
{
    [Fact]
    public void A_frame_hands_its_input_to_updates_and_the_gui_and_puts_the_current_input_back()
    {
        var outside = new InputState();
        var previous = Input.State;
        var previousRecorder = Gui.Current;
        try
        {
            Input.State = outside;
            Gui.Current = new GuiRecorder();
            var scene = new Scene();
            var seen = scene.CreateObject("Probe").AddComponent<FrameProbe>();
            var input = new InputState { ScreenWidth = 800, ScreenHeight = 600 };
            // The tap at (10, 10) lies inside the probe's 20 by 20 button at the origin, so one
            // tap shows up both as a press in the update and as a button press in the GUI.
            input.QueueTap(10f, 10f);
            var order = new List<string>();
            seen.Order = order;

            SceneFrame.Run(scene, input, 0.5f, () => order.Add("render"));

            Assert.Equal(["update", "gui", "render"], order);
            Assert.Equal((true, true, 800), (seen.PressedInUpdate, seen.ButtonPressed, seen.ScreenWidth));
            Assert.Equal(0.5f, scene.Clock.Time);
            Assert.Same(outside, Input.State);
        }
        finally
        {
            Input.State = previous;
            Gui.Current = previousRecorder;
        }
    }

    /// <summary>
    /// The probe copies what it sees during the frame, because the frame's input is no longer the
    /// current one when Run returns.
    /// </summary>
    private sealed class FrameProbe : Component
    {
        public List<string> Order { get; set; } = new();
        public bool PressedInUpdate { get; private set; }
        public bool ButtonPressed { get; private set; }
        public int ScreenWidth { get; private set; }

        protected override void OnUpdate()
        {
            Order.Add("update");
            PressedInUpdate = Input.PointerPressedThisFrame;
            ScreenWidth = Input.ScreenWidth;
        }

        protected override void OnGui()
        {
            Order.Add("gui");
            ButtonPressed = Gui.Button(new Rect(0f, 0f, 20f, 20f), "GO");
        }
    }
}
