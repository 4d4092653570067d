/*
 * Guards the render loop against garbage: once warmed up, drawing a varied scene must allocate no
 * managed memory. The scene is built first, then 150 frames run in one window.Run call, with the
 * thread's allocation counter read at frame 30 and again at the end.
 */
using System.Numerics;
using Raylib_cs;

namespace BraskGame.Platform.Tests.Rendering;

[Collection(WindowCollection.Name)]
public sealed class RendererSteadyStateTests(WindowFixture window)
{
    [Fact]
    public void Rendering_a_scene_with_moving_shadowed_and_fading_parts_allocates_nothing_per_frame()
    {
        // Several programs and batches to order, casters that move and stay, and blended parts to
        // sort back to front, drawn through the window's anti-aliasing target.
        var scene = new TestScene();
        scene.LookFrom(new Vector3(0, 6, -8), Vector3.Zero);
        scene.Settings.Fog = true;
        scene.AddDirectional(new Vector3(50, 30, 0), shadows: LightShadows.Soft);
        scene.Add(PrimitiveShape.Cube, new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), TestScene.Lit(new Color(0.6f, 0.6f, 0.6f)));
        var moving = new List<Transform>();
        var shapes = Enum.GetValues<PrimitiveShape>();
        for (int i = 0; i < 12; i++)
        {
            // Twelve parts form a grid: i % 4 picks x from -3 to 3, and the integer division i / 4
            // picks z from -2 to 2, both in steps of 2.
            var part = scene.Add(shapes[i % shapes.Length], new Vector3(-3f + i % 4 * 2f, 0.5f, -2f + i / 4 * 2f), new Vector3(0.6f),
                TestScene.Lit(new Color(i / 12f, 0.5f, 1f - i / 12f), emissionFactor: i % 3 == 0 ? 1.5f : 0f));
            // Half the parts move and half stay still, so both kinds of shadow caster are present.
            if (i % 2 == 0) moving.Add(part.Transform);
        }
        for (int i = 0; i < 3; i++)
            scene.Add(PrimitiveShape.Sphere, new Vector3(i - 1f, 1.5f, -1f - i), new Vector3(0.5f), TestScene.Lit(new Color(1f, 1f, 1f, 0.4f)));

        long allocated = window.Run(() =>
        {
            using var textures = new Platform.Desktop.TextureCache();
            using var renderer = new Platform.Desktop.DesktopRenderer(textures);
            long before = 0;
            for (int frame = 0; frame < 150; frame++)
            {
                // The first 30 frames may allocate, for instance while buffers grow and code is
                // compiled; the other 120 may not.
                if (frame == 30) before = GC.GetAllocatedBytesForCurrentThread();
                foreach (var part in moving) part.LocalPosition += new Vector3(0, MathF.Sin(frame * 0.2f) * 0.01f, 0);
                Raylib.BeginDrawing();
                renderer.RenderScene(scene.Scene);
                Raylib.EndDrawing();
                renderer.EndFrame();
            }
            // The counter covers the current thread only, so both readings must be taken here, on
            // the thread that renders.
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });

        Assert.Equal(0, allocated);
    }
}
