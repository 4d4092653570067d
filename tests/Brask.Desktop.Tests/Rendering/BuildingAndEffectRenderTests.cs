using System.Numerics;
using BraskGame.Platform;
using BraskGame.Platform.Tests;

namespace BraskGame.Desktop.Tests;

/// <summary>
/// Towers and a command center of both sides with health bars at partial health, then shots and
/// an explosion over them, photographed from the front on a flat ground; saved under the test
/// output as buildings-bars.png, effects-mid-fade.png and effects-gone.png.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class BuildingAndEffectRenderTests(WindowFixture window)
{
    private static readonly MaterialFinish GroundFinish = new(null, true, 0.05f, 0.05f, 0.2f, 0.2f, 1f);
    private static readonly Platform.Color OwnShape = new(1f, 0f, 1f);

    [Fact]
    public void Buildings_glow_in_their_side_colour_over_hidden_own_shapes_and_bars_show_the_health_left_from_the_left()
    {
        var seen = window.Run(() =>
        {
            using var frames = new GameFrames();
            var buildings = new List<BraskBuilding>();
            var scene = frames.Load(built => Stage(built, buildings));
            var shot = frames.Shoot(scene, "buildings-bars");
            var camera = Camera.Main!;
            var (localTower, remoteTower) = (buildings[0], buildings[1]);
            return (
                LocalFill: BarColour(shot, camera, localTower, 0.2f), LocalBack: BarColour(shot, camera, localTower, 0.7f),
                RemoteFill: BarColour(shot, camera, remoteTower, 0.6f), RemoteBack: BarColour(shot, camera, remoteTower, 0.9f),
                LocalGlow: PartColour(shot, camera, localTower, "TowerGlow"), RemoteGlow: PartColour(shot, camera, remoteTower, "TowerGlow"),
                CenterGlow: PartColour(shot, camera, buildings[2], "FrontGlow"),
                OwnShapes: shot.Count(0, 0, shot.Width, shot.Height, c => c.R > 0.6f && c.B > 0.6f && c.G < 0.3f));
        });

        Assert.True(IsGlowBlue(seen.LocalFill), $"local fill at 20 %: {seen.LocalFill}");
        Assert.True(IsDark(seen.LocalBack), $"local bar past its 40 % fill: {seen.LocalBack}");
        Assert.True(Screenshot.IsRed(seen.RemoteFill), $"rival fill at 60 %: {seen.RemoteFill}");
        Assert.True(IsDark(seen.RemoteBack), $"rival bar past its 75 % fill: {seen.RemoteBack}");
        Assert.True(IsGlowBlue(seen.LocalGlow), $"local tower glow: {seen.LocalGlow}");
        Assert.True(IsGlowBlue(seen.CenterGlow), $"local command center glow: {seen.CenterGlow}");
        Assert.True(Screenshot.IsRed(seen.RemoteGlow), $"rival tower glow: {seen.RemoteGlow}");
        Assert.Equal(0, seen.OwnShapes);
    }

    [Fact]
    public void An_explosion_lights_up_its_place_and_leaves_nothing_behind()
    {
        var seen = window.Run(() =>
        {
            using var frames = new GameFrames();
            var buildings = new List<BraskBuilding>();
            var scene = frames.Load(built => Stage(built, buildings));
            frames.Run(scene, 2);
            var before = frames.Shoot(scene, "effects-before");
            var point = new Vector3(0f, 0f, -3.5f);
            BraskProjectile.Spawn(TeamId.Remote, buildings[0], 1f, UnitKind.Tank, new Vector3(2f, 1.5f, -1f));
            BraskProjectile.Spawn(TeamId.Local, buildings[1], 1f, UnitKind.Sniper, new Vector3(-2f, 1.5f, -1f));
            frames.Run(scene, 6);
            BraskCombatFx.Explosion(point);
            frames.Run(scene, 5);
            var mid = frames.Shoot(scene, "effects-mid-fade");
            frames.Run(scene, 80);
            var after = frames.Shoot(scene, "effects-gone");
            var centre = Camera.Main!.WorldToScreenPoint(point + new Vector3(0f, 0.6f, 0f));
            int x = (int)centre.X, y = (int)centre.Y;
            return (Mid: mid.DifferingPixels(before, x - 60, y - 60, x + 60, y + 60),
                After: after.DifferingPixels(before, 0, 0, before.Width, before.Height, 0.15f),
                Bright: mid.Count(x - 60, y - 60, x + 60, y + 60, c => c.R > 0.85f && c.G > 0.5f));
        });

        Assert.True(seen.Mid > 2000, $"pixels changed around the explosion: {seen.Mid}");
        Assert.True(seen.Bright > 100, $"bright fire pixels: {seen.Bright}");
        Assert.True(seen.After < 50, $"pixels still changed once it is over: {seen.After}");
    }

    /// <summary>
    /// A local tower at 40 % and a rival tower at 75 % with a local command center behind them,
    /// seen from the front; each building's own shape is magenta, to show if it were drawn.
    /// </summary>
    private static void Stage(Scene scene, List<BraskBuilding> buildings)
    {
        SceneRendering.Of(scene).Settings.AmbientLight = new Platform.Color(0.5f, 0.54f, 0.6f);
        var camera = scene.CreateObject("Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Platform.Color(0.025f, 0.045f, 0.075f);
        camera.FieldOfView = 43f;
        camera.Transform.Position = new Vector3(0f, 7.5f, 5.5f);
        camera.Transform.LookAt(new Vector3(0f, 1f, -7.5f));
        camera.MakeMain();
        var key = scene.CreateObject("Key").AddComponent<Light>();
        key.Color = new Platform.Color(1f, 0.84f, 0.66f);
        key.Intensity = 1.72f;
        key.Transform.LocalEulerAngles = new Vector3(48f, 152f, 0f);
        BraskPrimitives.PlaceInWorld(PrimitiveShape.Cube, null, "Ground", new Vector3(0f, -0.05f, -5f), new Vector3(16f, 0.1f, 16f),
            BraskMaterials.Create(new Platform.Color(0.2f, 0.26f, 0.2f), false, GroundFinish));
        buildings.Add(Building(scene, TeamId.Local, new Vector3(-2f, 0.8f, -6.3f), command: false, 0.4f));
        buildings.Add(Building(scene, TeamId.Remote, new Vector3(2f, 0.8f, -6.3f), command: false, 0.75f));
        buildings.Add(Building(scene, TeamId.Local, new Vector3(0f, 0.8f, -9f), command: true, 1f));
    }

    private static BraskBuilding Building(Scene scene, TeamId team, Vector3 position, bool command, float healthLeft)
    {
        var body = Primitive.Create(scene, PrimitiveShape.Cube, team + (command ? "_CommandCenter" : "_DefenseTower"));
        body.GetComponent<MeshRenderer>()!.SharedMaterial = BraskMaterials.Create(OwnShape, false, GroundFinish);
        body.Transform.Position = position;
        body.Transform.LocalScale = new Vector3(0.95f);
        var building = body.AddComponent<BraskBuilding>();
        building.isCommandCenter = command;
        building.Initialize(team, command ? 1500f : 650f);
        building.attackRange = 0f;
        building.health = healthLeft * building.maxHealth;
        var bar = body.AddComponent<BraskWorldHealthBar>();
        bar.target = building;
        // Higher than in a battle, where a tower's turret pokes through its bar, so the bar shows whole.
        bar.worldOffset = new Vector3(0f, command ? 2.4f : 2.2f, 0f);
        bar.size = command ? new Vector2(90f, 9f) : new Vector2(65f, 8f);
        return building;
    }

    /// <summary>The colour a little below the middle of a bar (under its shine), at a fraction of its width from the left end.</summary>
    private static Platform.Color BarColour(Screenshot shot, Camera camera, BraskBuilding building, float along)
    {
        var back = building.GetComponent<BraskWorldHealthBar>()!.barRoot!.Transform.Find("Back")!;
        var point = camera.WorldToScreenPoint(back.TransformPoint(new Vector3(along - 0.5f, -0.22f, -0.5f)));
        return shot.Mean(new Vector2(point.X, point.Y), 1);
    }

    private static Platform.Color PartColour(Screenshot shot, Camera camera, BraskBuilding building, string part)
    {
        var point = camera.WorldToScreenPoint(building.Transform.Find(part)!.TransformPoint(new Vector3(0f, 0f, 0.5f)));
        return shot.Mean(new Vector2(point.X, point.Y), 1);
    }

    /// <summary>The glowing blue of the local side, which the glow's strength may push towards cyan.</summary>
    private static bool IsGlowBlue(Platform.Color c) => c.B > 0.6f && c.R < 0.35f && c.B > c.R * 2.5f;

    private static bool IsDark(Platform.Color c) => c.R + c.G + c.B < 0.75f;
}
