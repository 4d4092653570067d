using System.Numerics;

namespace BraskGame.Platform.Tests;

public sealed class UiSteadyStateTests
{
    [Fact]
    public void Laying_out_and_routing_an_unchanged_canvas_allocates_nothing()
    {
        var scene = new Scene();
        var input = new InputState { ScreenWidth = 540, ScreenHeight = 960 };
        UiBuilder.EventSystem(scene);
        var canvas = UiBuilder.Canvas(scene);
        var header = UiBuilder.Anchored(canvas.SceneObject, "Header", new(0f, 1f), Vector2.One, new(0f, -180f), Vector2.Zero);
        UiBuilder.Image(header, Color.Black);
        var texts = new List<UiText>();
        for (int i = 0; i < 12; i++)
        {
            var button = UiBuilder.Button(canvas.SceneObject, "Button" + i, new(0f, 600f - 100f * i), new(400f, 80f), null, Color.White);
            var label = UiBuilder.Text(button.SceneObject, "BUTTON " + i, 20, UiTextAnchor.MiddleCenter, Vector2.Zero, new(380f, 70f));
            label.BestFit = true;
            texts.Add(label);
        }
        var metrics = new FixedAdvanceFontMetrics();

        void OneFrame(int frame)
        {
            input.QueuePointerMove(100f + frame % 7, 300f);
            if (frame % 10 == 0) input.QueueTap(270f, 480f);
            input.BeginFrame();
            UiSystem.RouteInput(scene, input);
            foreach (var text in texts) text.LayOut(metrics);
        }

        for (int frame = 0; frame < 20; frame++) OneFrame(frame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 20; frame < 220; frame++) OneFrame(frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
