using System.Numerics;
using BraskGame.Platform;
using BraskGame.Tests.Battle;

namespace BraskGame.Tests.Presentation;

public sealed class HealthBarTests : BattleFixture
{
    private readonly Camera camera;

    public HealthBarTests()
    {
        camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 12f, -14f);
        camera.Transform.LookAt(Vector3.Zero);
        camera.MakeMain();
    }

    private (BraskBuilding Tower, BraskWorldHealthBar Bar) TowerWithBar()
    {
        var match = CreateController();
        var tower = CreateDummy(match, TeamId.Local, new Vector3(3f, 0.8f, -6.3f), health: 650f);
        Scene.Frame(FrameTime);
        var bar = tower.GetComponent<BraskWorldHealthBar>();
        Assert.NotNull(bar);
        return (tower, bar);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.0001f)]
    public void The_fill_shrinks_towards_its_left_end(float fraction)
    {
        var (tower, bar) = TowerWithBar();
        tower.health = fraction * tower.maxHealth;

        Scene.Frame(FrameTime);

        float w = bar.worldWidth;
        var fill = bar.fill!.Transform;
        Assert.Equal(w * fraction, fill.LocalScale.X, 4);
        Assert.Equal(-(w - w * fraction) / 2f, fill.LocalPosition.X, 4);
        Assert.Equal(-w / 2f, fill.LocalPosition.X - fill.LocalScale.X / 2f, 4);
        Assert.Equal(-w / 2f + w * fraction, fill.LocalPosition.X + fill.LocalScale.X / 2f, 4);
        Assert.Equal((fill.LocalScale.X, fill.LocalPosition.X), (bar.shine!.Transform.LocalScale.X, bar.shine.Transform.LocalPosition.X));
    }

    [Fact]
    public void As_health_drops_the_right_end_of_the_fill_moves_left_on_the_screen_and_the_left_end_stays()
    {
        var (tower, bar) = TowerWithBar();
        var (left, right) = ScreenEnds(bar.fill!);

        tower.TakeDamage(325f);
        Scene.Frame(FrameTime);
        var (leftAfter, rightAfter) = ScreenEnds(bar.fill!);

        Assert.Equal(left, leftAfter, 1);
        Assert.Equal(left + (right - left) / 2f, rightAfter, 1);
    }

    private (float Left, float Right) ScreenEnds(SceneObject part)
    {
        var transform = part.Transform;
        float a = camera.WorldToScreenPoint(transform.TransformPoint(new Vector3(-0.5f, 0f, 0f))).X;
        float b = camera.WorldToScreenPoint(transform.TransformPoint(new Vector3(0.5f, 0f, 0f))).X;
        return (MathF.Min(a, b), MathF.Max(a, b));
    }

    [Theory]
    [InlineData(TeamId.Local, 0.05f, 0.58f, 1f)]
    [InlineData(TeamId.Remote, 1f, 0.1f, 0.06f)]
    public void The_bar_draws_cubes_in_its_colours_with_the_fill_in_its_side_colour(TeamId team, float r, float g, float b)
    {
        var match = CreateController();
        var tower = CreateDummy(match, team, new Vector3(3f, 0.8f, 6.3f));
        Scene.Frame(FrameTime);

        var parts = tower.GetComponent<BraskWorldHealthBar>()!.barRoot!.Transform.Children.Select(child => child.SceneObject.GetComponent<MeshRenderer>()!).ToList();

        Assert.All(parts, part => Assert.True(part.IsDrawn && part.Shape == PrimitiveShape.Cube, part.SceneObject.Name));
        Assert.Equal(
            [
                BraskMaterials.KeyOf(new Color(0.025f, 0.03f, 0.04f), false), BraskMaterials.KeyOf(new Color(0.12f, 0.13f, 0.15f), false),
                BraskMaterials.KeyOf(new Color(r, g, b), true), BraskMaterials.KeyOf(Color.White, true),
            ],
            parts.Select(part => part.SharedMaterial!.Name["BraskHealth_".Length..]));
        Assert.Equal(2.4f * r, parts[2].SharedMaterial!.Emission.R, 4);
    }

    [Fact]
    public void A_bar_built_without_a_target_is_red()
    {
        var bar = new SceneObject("Owner").AddComponent<BraskWorldHealthBar>();
        Scene.Frame(FrameTime);

        Assert.Equal(new Color(1f, 0.1f, 0.06f), bar.fill!.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
    }

    [Theory]
    [InlineData(90f, 9f, 1.9565f, 0.1731f)]
    [InlineData(65f, 8f, 1.4130f, 0.1538f)]
    [InlineData(54f, 7f, 1.1739f, 0.1346f)]
    [InlineData(20f, 3f, 0.85f, 0.1f)]
    public void Bar_sizes_convert_to_world_units_with_minimums(float width, float height, float worldWidth, float worldHeight)
    {
        var owner = new SceneObject("Owner");
        var bar = owner.AddComponent<BraskWorldHealthBar>();
        bar.size = new Vector2(width, height);

        Scene.Frame(FrameTime);

        Assert.Equal((worldWidth, worldHeight), (MathF.Round(bar.worldWidth, 4), MathF.Round(bar.worldHeight, 4)));
        Assert.Equal(["Frame", "Back", "Fill", "Shine"], bar.barRoot!.Transform.Children.Select(child => child.SceneObject.Name));
    }

    [Fact]
    public void The_bar_floats_at_the_world_offset_over_its_owner_whatever_the_owner_scale()
    {
        var match = CreateController();
        var tank = match.SpawnUnit(TeamId.Local, UnitStats.Create(UnitKind.Tank), new Vector3(1f, 0f, -5f));
        var bar = tank.GetComponent<BraskWorldHealthBar>()!;

        Scene.Frame(FrameTime);

        Assert.Equal(tank.Transform.Position + new Vector3(0f, 1.5f, 0f), bar.barRoot!.Transform.Position, new Vector3Comparer(1e-4f));
        Assert.Equal(1.28f * bar.worldWidth, bar.fill!.Transform.LossyScale.X, 4);
    }

    [Fact]
    public void The_bar_turns_with_the_camera_with_its_fill_towards_the_viewer()
    {
        var (_, bar) = TowerWithBar();
        camera.Transform.Position = new Vector3(-6f, 9f, -16f);
        camera.Transform.LookAt(new Vector3(0f, 1f, -4f));

        Scene.Frame(FrameTime);

        Assert.True(MathF.Abs(Quaternion.Dot(camera.Transform.Rotation, bar.barRoot!.Transform.Rotation)) > 0.9999f);
        float Depth(string part) => camera.WorldToScreenPoint(bar.barRoot.Transform.Find(part)!.Position).Z;
        Assert.True(Depth("Shine") < Depth("Fill") && Depth("Fill") < Depth("Back") && Depth("Back") < Depth("Frame"));
    }

    [Fact]
    public void Following_the_owner_and_showing_health_allocates_nothing_per_frame()
    {
        var (tower, _) = TowerWithBar();
        Run(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            tower.Transform.Position += new Vector3(0.01f, 0f, 0f);
            tower.health -= 1f;
            Scene.Frame(FrameTime);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_bar_without_a_living_target_or_a_camera_is_hidden()
    {
        var bar = new SceneObject("Owner").AddComponent<BraskWorldHealthBar>();
        var (tower, towerBar) = TowerWithBar();
        Scene.Frame(FrameTime);
        Assert.False(bar.barRoot!.ActiveSelf);
        Assert.True(towerBar.barRoot!.ActiveSelf);

        camera.SceneObject.SetActive(false);
        Scene.Frame(FrameTime);
        Assert.False(towerBar.barRoot.ActiveSelf);

        camera.SceneObject.SetActive(true);
        Scene.Frame(FrameTime);
        Assert.True(towerBar.barRoot.ActiveInHierarchy);
        tower.TakeDamage(1000f);
        Scene.Frame(FrameTime);
        Assert.False(towerBar.barRoot.ActiveInHierarchy);
    }
}
