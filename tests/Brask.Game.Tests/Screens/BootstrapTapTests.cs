using System.Numerics;
using BraskGame.Platform;

namespace BraskGame.Tests.Screens;

public sealed class BootstrapTapTests : BootstrapFixture
{
    [Theory]
    [InlineData(1080, 1920, 1612f, true)] // 308 pixels above the bottom, over the 307.2 of the band
    [InlineData(1080, 1920, 1613f, false)] // 307 pixels above the bottom: in the card bar
    [InlineData(1080, 1920, 1900f, false)]
    [InlineData(450, 800, 550f, true)] // exactly 250 above the bottom
    [InlineData(450, 800, 551f, false)]
    [InlineData(540, 960, 700f, true)]
    [InlineData(540, 960, 711f, false)] // 0.16 x 960 is less than 250: the band is 250 high
    public void A_tap_in_the_card_bar_band_at_the_bottom_of_the_screen_deploys_nothing(int width, int height, float y, bool deploys)
    {
        UseScreen(width, height);
        var match = StartBattle().match!;
        match.playerEnergy = match.maxEnergy;

        Pointer.QueueTap(width / 2f, y);
        Frame();

        Assert.Equal(deploys, match.playerEnergy < match.maxEnergy - 1f);
    }

    [Fact]
    public void A_tap_deploys_the_selected_card_where_the_ray_from_the_camera_meets_the_ground_plane()
    {
        var bootstrap = StartBattle();
        var match = bootstrap.match!;
        match.SelectUnit(match.PlayerDeck.Hand.First(kind => kind != UnitKind.MissileStrike));
        var kind = match.SelectedUnit;
        var tap = new Vector2(200f, 640f);
        Assert.True(bootstrap.cam!.ScreenPointToRay(tap).TryIntersectHorizontalPlane(0f, out var ground));
        Assert.True(ground.Z < -0.6f, $"the tap lands in the local half: {ground}");

        Pointer.QueueTap(tap.X, tap.Y);
        Frame();

        var unit = Assert.Single(Units(match));
        Assert.Equal(BraskBattleNames.Of(TeamId.Local, kind), unit.SceneObject.Name);
        Assert.Equal(ground.X, unit.Transform.Position.X, 3);
        Assert.Equal(ground.Z, unit.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_tap_whose_ray_points_above_the_horizon_deploys_nothing()
    {
        var bootstrap = StartBattle();
        var match = bootstrap.match!;
        match.playerEnergy = match.maxEnergy;
        var camera = bootstrap.cam!;
        // Looking level towards the player's own side: the upper half of the picture is sky.
        camera.Transform.LookAt(camera.Transform.Position - Vector3.UnitZ);

        Assert.False(BraskPrototypeBootstrap.TryGetDeployPoint(camera, new Vector2(270f, 200f), 960f, out _));
        Pointer.QueueTap(270f, 200f);
        Frame();
        Assert.Equal(match.maxEnergy, match.playerEnergy, 2);

        Pointer.QueueTap(270f, 640f);
        Frame();
        Assert.True(match.playerEnergy < match.maxEnergy - 1f, "the same camera's ray below the horizon deploys");
    }

    [Fact]
    public void A_tap_over_a_canvas_control_presses_the_control_and_deploys_nothing()
    {
        var bootstrap = StartBattle();
        var match = bootstrap.match!;
        match.playerEnergy = match.maxEnergy;
        int clicks = 0;
        AddCanvasButton(new Vector2(0f, -100f), new Vector2(400f, 120f), () => clicks++);

        Pointer.QueueTap(270f, 580f);
        Frame();

        Assert.Equal(1, clicks);
        Assert.Equal(match.maxEnergy, match.playerEnergy, 2);
        Assert.Empty(Units(match));

        Pointer.QueueTap(270f, 700f);
        Frame();
        Assert.True(match.playerEnergy < match.maxEnergy - 1f, "a tap beside the control deploys");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(900, 900)]
    public void On_a_wide_window_the_field_is_a_centred_column_a_tap_lands_where_it_aims_and_a_tap_beside_it_deploys_nothing(int width, int height)
    {
        UseScreen(width, height);
        var bootstrap = StartBattle();
        var match = bootstrap.match!;
        var camera = bootstrap.cam!;
        var column = camera.PixelRect;
        Assert.Equal(height, column.Height);
        Assert.Equal(height * 9f / 16f, column.Width, 0);
        Assert.Equal(width / 2f, column.X + column.Width / 2f, 0);
        match.SelectUnit(match.PlayerDeck.Hand.First(kind => kind != UnitKind.MissileStrike));
        match.playerEnergy = match.maxEnergy;

        Pointer.QueueTap(column.X / 2f, height * 0.5f);
        Frame();
        Assert.Empty(Units(match));

        var aimed = new Vector3(-1.5f, 0f, -2f);
        var onScreen = camera.WorldToScreenPoint(aimed);
        Assert.InRange(onScreen.X, column.X, column.XMax);
        Pointer.QueueTap(onScreen.X, onScreen.Y);
        Frame();
        var unit = Assert.Single(Units(match));
        Assert.Equal(aimed.X, unit.Transform.Position.X, 2);
        Assert.Equal(aimed.Z, unit.Transform.Position.Z, 2);
    }

    [Fact]
    public void Taps_after_the_match_has_ended_deploy_nothing()
    {
        var match = StartBattle().match!;
        match.playerEnergy = match.maxEnergy;
        match.FinishMatch(MatchOutcome.RemoteWin);

        Pointer.QueueTap(270f, 640f);
        Frame();

        Assert.Equal(match.maxEnergy, match.playerEnergy);
    }

    /// <summary>A button centred on the screen plus <paramref name="offset"/> (y up), in screen pixels.</summary>
    private void AddCanvasButton(Vector2 offset, Vector2 size, Action clicked)
    {
        Scene.CreateObject("EventSystem").AddComponent<UiEventSystem>();
        var canvasObject = Scene.CreateObject("Canvas");
        canvasObject.AddComponent<UiCanvas>();
        canvasObject.AddComponent<UiRaycaster>();
        var rect = Scene.CreateObject("Button", canvasObject).AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = offset;
        var image = rect.AddComponent<UiImage>();
        image.RaycastTarget = true;
        var button = rect.AddComponent<UiButton>();
        button.TargetGraphic = image;
        button.Clicked += clicked;
    }
}
