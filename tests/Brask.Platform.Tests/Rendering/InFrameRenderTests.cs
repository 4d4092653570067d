using System.Numerics;
using Raylib_cs;

namespace BraskGame.Platform.Tests.Rendering;

[Collection(WindowCollection.Name)]
public sealed class InFrameRenderTests(WindowFixture window)
{
    [Fact]
    public void An_offscreen_render_made_by_game_code_during_a_frame_leaves_the_window_picture_intact()
    {
        var scene = new TestScene();
        scene.LookFrom(new Vector3(0, 0, -6), Vector3.Zero);
        scene.AddDirectional(new Vector3(20, 10, 0));
        scene.Add(PrimitiveShape.Cube, new Vector3(1.2f, 0, 0), Vector3.One, TestScene.Lit(new Color(1, 0, 0)));
        var art = scene.Scene.CreateObject("Art").AddComponent<CardArtRenderer>();

        var picture = Picture.WithBackend(window, () =>
        {
            var renderer = (Platform.Desktop.DesktopRenderer)Graphics.Backend;
            scene.Scene.BeginFrame(0.016f);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            renderer.RenderScene(scene.Scene);
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            scene.Scene.EndFrame();
            Raylib.ExportImage(image, Path.Combine(WindowFixture.OutputDirectory, "window-after-in-frame-card-render.png"));
            var texture = Picture.ToTexture(image);
            Raylib.UnloadImage(image);
            return texture;
        });

        Assert.NotNull(art.Picture);
        Picture.Save(window, art.Picture!, "in-frame-card");
        Assert.Equal(0f, art.Picture!.GetPixel(0, 0).A);
        Assert.Equal(1f, Picture.Mean(art.Picture, 48, 48).A, 2);
        Assert.True(Picture.CountDominant(picture, 0, WindowFixture.Width / 2, 0, WindowFixture.Width, WindowFixture.Height) > 2000);
        Assert.Equal(0, Picture.CountDominant(picture, 2, 0, 0, WindowFixture.Width, WindowFixture.Height));
    }
}
