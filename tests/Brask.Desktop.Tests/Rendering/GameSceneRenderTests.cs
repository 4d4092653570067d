using System.Numerics;
using BraskGame.Platform;
using BraskGame.Platform.Tests;

namespace BraskGame.Desktop.Tests;

[Collection(GameWindowCollection.Name)]
public sealed class GameSceneRenderTests(WindowFixture window)
{
    private static readonly MaterialFinish PlainFinish = new(null, true, 0.2f, 0.2f, 0.3f, 0.9f, 2.3f);

    [Fact]
    public void A_scene_draws_a_lit_part_made_with_the_games_materials_over_the_cameras_clear_colour()
    {
        var clear = new Platform.Color(0.025f, 0.045f, 0.075f);
        var seen = window.Run(() =>
        {
            using var frames = new GameFrames();
            var scene = frames.Load(built =>
            {
                var camera = built.CreateObject("Camera").AddComponent<Camera>();
                camera.BackgroundColor = clear;
                camera.Transform.Position = new Vector3(0f, 2f, -6f);
                camera.Transform.LookAt(Vector3.Zero);
                camera.MakeMain();
                built.CreateObject("Light").AddComponent<Light>().Transform.LocalEulerAngles = new Vector3(40f, 20f, 0f);
                BraskPrimitives.PlaceInWorld(PrimitiveShape.Cube, null, "Crate", Vector3.Zero, new Vector3(2f),
                    BraskMaterials.Create(new Platform.Color(0.9f, 0.15f, 0.1f), false, PlainFinish));
            });
            var shot = frames.Shoot(scene, "game-scene-crate");
            var centre = Camera.Main!.WorldToScreenPoint(Vector3.Zero);
            return (Crate: shot.Mean(new Vector2(centre.X, centre.Y)), Corner: shot.Mean(new Vector2(4f, 4f)));
        });
        Assert.True(Screenshot.IsRed(seen.Crate), $"the crate at the picture's centre: {seen.Crate}");
        Assert.InRange(seen.Corner.B, clear.B - 0.03f, clear.B + 0.03f);
        Assert.InRange(seen.Corner.R, clear.R - 0.03f, clear.R + 0.03f);
    }
}
