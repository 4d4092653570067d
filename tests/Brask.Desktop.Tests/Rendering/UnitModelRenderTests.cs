using System.Numerics;
using BraskGame.Platform;
using BraskGame.Platform.Tests;

namespace BraskGame.Desktop.Tests;

/// <summary>
/// Every unit model of both sides photographed from the front and from the side on a flat ground,
/// saved under the test output as units-{kind}-{side}-front.png, -side.png and -top.png.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class UnitModelRenderTests(WindowFixture window)
{
    private static readonly MaterialFinish GroundFinish = new(null, true, 0.05f, 0.05f, 0.2f, 0.2f, 1f);

    /// <summary>
    /// The two sides' pictures of a kind differ by the marker glow alone: more blue on the local model,
    /// more red on the rival's. Glass and missile tips look alike on both, and where a kind's markers
    /// are hidden (the armored vehicle's front glow sits inside its nose) the two look the same.
    /// </summary>
    [Theory]
    [InlineData(UnitKind.Infantry, true)]
    [InlineData(UnitKind.Sniper, true)]
    [InlineData(UnitKind.Tank, true)]
    [InlineData(UnitKind.ArmoredVehicle, false)]
    [InlineData(UnitKind.AirDefense, false)]
    [InlineData(UnitKind.Drone, true)]
    [InlineData(UnitKind.Helicopter, false)]
    [InlineData(UnitKind.MissileStrike, false)]
    public void The_sides_models_differ_by_their_marker_colour_alone(UnitKind kind, bool markersShow)
    {
        var local = Photograph(TeamId.Local, kind);
        var remote = Photograph(TeamId.Remote, kind);

        if (markersShow)
        {
            Assert.True(local.Blue > remote.Blue + 20, $"{kind}: local {local}, remote {remote}");
            Assert.True(remote.Red > local.Red + 20, $"{kind}: local {local}, remote {remote}");
        }
        else
        {
            Assert.InRange(local.Blue - remote.Blue, -10, 10);
            Assert.InRange(local.Red - remote.Red, -10, 10);
        }
    }

    /// <summary>Saves a front, a side and a top view; returns how many bright blue and bright red pixels both hold.</summary>
    private (int Blue, int Red) Photograph(TeamId team, UnitKind kind) => window.Run(() =>
    {
        using var frames = new GameFrames();
        Camera? camera = null;
        var scene = frames.Load(built => camera = Stage(built, team, kind));
        var front = frames.Shoot(scene, $"units-{kind}-{team}-front");
        camera!.Transform.Position = new Vector3(7.5f, 1.1f, 0f);
        camera.Transform.LookAt(new Vector3(0f, 0.9f, 0f));
        var side = frames.Shoot(scene, $"units-{kind}-{team}-side");
        camera.Transform.Position = new Vector3(0f, 10f, -0.8f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 0f));
        frames.Shoot(scene, $"units-{kind}-{team}-top");
        return (front.Count(0, 0, front.Width, front.Height, IsBrightBlue) + side.Count(0, 0, side.Width, side.Height, IsBrightBlue),
            front.Count(0, 0, front.Width, front.Height, IsBrightRed) + side.Count(0, 0, side.Width, side.Height, IsBrightRed));
    });

    private static Camera Stage(Scene scene, TeamId team, UnitKind kind)
    {
        var rendering = SceneRendering.Of(scene).Settings;
        rendering.AmbientLight = new Platform.Color(0.35f, 0.37f, 0.42f);
        var camera = scene.CreateObject("Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Platform.Color(0.6f, 0.62f, 0.66f);
        camera.FieldOfView = 38f;
        camera.Transform.Position = new Vector3(3.4f, 3.0f, 6.2f);
        camera.Transform.LookAt(new Vector3(0f, 0.85f, 0f));
        camera.MakeMain();
        var sun = scene.CreateObject("Sun").AddComponent<Light>();
        sun.Intensity = 1.1f;
        sun.Transform.LocalEulerAngles = new Vector3(50f, 210f, 0f);
        BraskPrimitives.PlaceInWorld(PrimitiveShape.Cube, null, "Ground", new Vector3(0f, -0.05f, 0f), new Vector3(14f, 0.1f, 14f),
            BraskMaterials.Create(new Platform.Color(0.45f, 0.42f, 0.36f), false, GroundFinish));
        // The rest pose, as built: the idle motion would move parts by each unit's own random phase.
        BraskUnitVisualFactory.Create(team, kind).GetComponent<BraskUnitPresentation>()!.Enabled = false;
        return camera;
    }

    /// <summary>The local glow: its green channel saturates too, so it reads blue to cyan on screen.</summary>
    private static bool IsBrightBlue(Platform.Color c) => c.B > 0.8f && c.R < 0.4f * c.B;

    private static bool IsBrightRed(Platform.Color c) => c.R > 0.75f && c.G < 0.4f * c.R && c.B < 0.4f * c.R;
}
