using System.Numerics;

namespace BraskGame.Platform.Tests.Rendering;

public sealed class CameraRayTests
{
    private const int Width = 540;
    private const int Height = 960;

    [Fact]
    public void The_ray_through_the_centre_of_the_battle_view_passes_through_the_point_looked_at()
    {
        var camera = BattleCamera();
        var lookAt = new Vector3(0, 0.48f, 0.95f);

        var ray = camera.ScreenPointToRay(new Vector2(Width / 2f, Height / 2f));

        var toTarget = Vector3.Normalize(lookAt - camera.Transform.Position);
        Assert.True(Vector3.Dot(ray.Direction, toTarget) > 0.99999f);
        Assert.True(ray.TryIntersectHorizontalPlane(0f, out var hit));
        Assert.Equal(0f, hit.X, 3);
        Assert.InRange(hit.Z, 1.2f, 1.6f);
    }

    [Theory]
    [InlineData(500, 480, 1, 0)]
    [InlineData(40, 480, -1, 0)]
    [InlineData(270, 100, 0, 1)]
    [InlineData(270, 900, 0, -1)]
    public void Points_right_of_and_above_the_centre_hit_the_ground_right_and_further_away(float x, float y, int side, int depth)
    {
        var camera = BattleCamera();
        Assert.True(camera.ScreenPointToRay(new Vector2(270, 480)).TryIntersectHorizontalPlane(0f, out var centre));

        Assert.True(camera.ScreenPointToRay(new Vector2(x, y)).TryIntersectHorizontalPlane(0f, out var hit));

        Assert.Equal(side, Math.Sign(MathF.Round(hit.X - centre.X, 2)));
        Assert.Equal(depth, Math.Sign(MathF.Round(hit.Z - centre.Z, 2)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(4f, 0f, -9f)]
    [InlineData(-3f, 0f, 6.3f)]
    [InlineData(2.5f, 1.5f, -2f)]
    public void A_screen_ray_meets_the_ground_where_the_ground_point_is_drawn(float x, float y, float z)
    {
        var camera = BattleCamera();
        var world = new Vector3(x, y, z);

        var screen = camera.WorldToScreenPoint(world);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        Assert.True(ray.TryIntersectHorizontalPlane(y, out var hit));
        Assert.True(Vector3.Distance(world, hit) < 1e-3f, $"expected {world}, hit {hit}");
    }

    [Fact]
    public void A_ray_above_the_horizon_misses_the_ground()
    {
        var camera = BattleCamera();
        camera.Transform.LookAt(camera.Transform.Position + new Vector3(0, 0.1f, 1f));

        Assert.False(camera.ScreenPointToRay(new Vector2(270, 480)).TryIntersectHorizontalPlane(0f, out _));
    }

    [Fact]
    public void The_local_base_is_drawn_low_and_the_rival_base_high_on_the_portrait_screen()
    {
        var camera = BattleCamera();

        var local = camera.WorldToScreenPoint(new Vector3(0, 0.8f, -9f));
        var rival = camera.WorldToScreenPoint(new Vector3(0, 0.8f, 9f));

        Assert.InRange(local.Y, Height * 0.6f, Height);
        Assert.InRange(rival.Y, 0f, Height * 0.4f);
    }

    [Theory]
    [InlineData(540, 960, 0f, 540f)]
    [InlineData(1280, 720, 437f, 405f)]
    [InlineData(720, 720, 157f, 405f)]
    [InlineData(450, 1000, 0f, 450f)]
    public void A_camera_with_a_widest_aspect_draws_a_centred_full_height_column_on_a_wider_surface(int width, int height, float x, float columnWidth)
    {
        var camera = BattleCamera();
        camera.MaxAspect = 9f / 16f;

        Assert.Equal(new Rect(x, 0f, columnWidth, height), camera.PixelRectIn(width, height));
    }

    [Theory]
    [InlineData(4f, 0f, -9f)]
    [InlineData(-3f, 0f, 6.3f)]
    [InlineData(2.5f, 1.5f, -2f)]
    public void In_a_column_a_point_is_drawn_and_hit_where_a_screen_of_the_column_alone_shows_it_moved_by_the_column(float x, float y, float z)
    {
        var wide = BattleCamera();
        wide.MaxAspect = 9f / 16f;
        wide.TargetTexture = new RenderTarget(1280, 720);
        var column = BattleCamera();
        column.TargetTexture = new RenderTarget(405, 720);
        var world = new Vector3(x, y, z);

        var onWide = wide.WorldToScreenPoint(world);
        var onColumn = column.WorldToScreenPoint(world);

        Assert.Equal(onColumn.X + 437f, onWide.X, 2);
        Assert.Equal(onColumn.Y, onWide.Y, 2);
        Assert.True(wide.ScreenPointToRay(new Vector2(onWide.X, onWide.Y)).TryIntersectHorizontalPlane(y, out var hit));
        Assert.True(Vector3.Distance(world, hit) < 1e-3f, $"expected {world}, hit {hit}");
    }

    private static Camera BattleCamera()
    {
        var scene = new Scene();
        var camera = scene.CreateObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 43f;
        camera.NearClip = 0.1f;
        camera.FarClip = 105f;
        camera.TargetTexture = new RenderTarget(Width, Height);
        camera.Transform.Position = new Vector3(0, 25.6f, -19.2f);
        camera.Transform.LookAt(new Vector3(0, 0.48f, 0.95f));
        return camera;
    }
}
