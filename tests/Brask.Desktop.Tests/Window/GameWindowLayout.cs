using System.Numerics;
using BraskGame.Platform;

namespace BraskGame.Desktop.Tests;

/// <summary>
/// Where the game draws what in a window of a given size, in window pixels from its top-left
/// corner: the battle camera's column, points of the battle layer, the hand cards and the menu
/// pages; and whether a picture of the window shows the main menu or a battle.
/// </summary>
internal static class GameWindowLayout
{
    private const float ReferenceWidth = 1080f, ReferenceHeight = 1920f;

    /// <summary>The battle's camera as the bootstrap sets it up, for a window of this size.</summary>
    public static Camera BattleCamera(int width, int height)
    {
        var active = Scene.Active;
        var camera = new Scene().CreateObject("Camera").AddComponent<Camera>();
        active?.MakeActive();
        camera.TargetTexture = new RenderTarget(width, height);
        camera.MaxAspect = BraskPrototypeBootstrap.ReferenceAspect;
        camera.Transform.Position = BraskPrototypeBootstrap.CameraPosition;
        camera.Transform.LookAt(BraskPrototypeBootstrap.CameraTarget);
        camera.FieldOfView = BraskPrototypeBootstrap.FieldOfViewFor(camera.Aspect);
        return camera;
    }

    /// <summary>Water pixels along the river's middle line, in the field's left, middle and right fifth, and over the whole row.</summary>
    public static (int Left, int Middle, int Right, float Across) RiverRow(Screenshot shot, int width, int height)
    {
        var camera = BattleCamera(width, height);
        var column = camera.PixelRect;
        int y = (int)camera.WorldToScreenPoint(Vector3.Zero).Y;
        float fifth = column.Width / 5f;
        int Water(float from, float to) => shot.Count((int)from, y - 1, (int)to, y + 2, Screenshot.IsWater);
        int all = Water(column.X, column.XMax);
        return (Water(column.X, column.X + fifth), Water(column.X + 2f * fifth, column.X + 3f * fifth),
            Water(column.XMax - fifth, column.XMax), all / (3f * column.Width));
    }

    /// <summary>How much of the column's width the card bar's blue glow line covers, 300 canvas units above the bottom.</summary>
    public static float CardBarGlow(Screenshot shot, int width, int height)
    {
        var column = BattleCamera(width, height).PixelRect;
        int y = (int)MathF.Round(height - 297.5f * CanvasScale(width, height));
        float best = 0f;
        for (int row = y - 1; row <= y + 1; row++)
            best = MathF.Max(best, shot.Count((int)column.X, row, (int)column.XMax, row + 1, Screenshot.IsBlue) / column.Width);
        return best;
    }

    /// <summary>Pixels per canvas unit of the battle layer, which covers the battle camera's column.</summary>
    public static float CanvasScale(int width, int height)
    {
        var column = BattleCamera(width, height).PixelRect;
        return UiLayout.ScaleFactor(column.Width, column.Height, ReferenceWidth, ReferenceHeight, 0.5f);
    }

    /// <summary>A point of the battle layer (canvas units from the column's centre, y up) in window pixels.</summary>
    public static Vector2 BattlePoint(int width, int height, Vector2 fromCentre)
    {
        var column = BattleCamera(width, height).PixelRect;
        float scale = CanvasScale(width, height);
        return new Vector2(column.X + column.Width / 2f + fromCentre.X * scale, column.Y + column.Height / 2f - fromCentre.Y * scale);
    }

    /// <summary>The middle of a hand card: 250 units apart along the card bar, 120 units above the bottom.</summary>
    public static Vector2 CardPoint(int width, int height, int slot)
    {
        var column = BattleCamera(width, height).PixelRect;
        float scale = CanvasScale(width, height);
        return new Vector2(column.X + column.Width / 2f + (250f * slot - 375f) * scale, height - 120f * scale);
    }

    /// <summary>A point of a menu page (canvas units from the page area's centre, y up) in window pixels.</summary>
    public static Vector2 MenuPoint(int width, int height, Vector2 fromPageCentre)
    {
        float scale = UiLayout.ScaleFactor(width, height, ReferenceWidth, ReferenceHeight, 0.5f);
        // The page area runs from 58 units above the bottom to 188 units below the top.
        float pageCentre = (58f + height / scale - 188f) / 2f;
        return new Vector2(width / 2f + fromPageCentre.X * scale, height - (pageCentre + fromPageCentre.Y) * scale);
    }

    /// <summary>Whether the picture of a window of this size shows the main menu.</summary>
    public static bool MenuShown(Screenshot shot)
    {
        int width = shot.Width, height = shot.Height;
        // The blue face of "PRACTICE VS AI", left of its label and above its middle.
        var practice = MenuPoint(width, height, new Vector2(-140f, 323f));
        var colour = shot.Mean(practice, 2);
        return colour.B > 0.35f && colour.B > colour.R * 2f;
    }

    /// <summary>Whether the picture of a window of this size shows a battle: the river across the field and the card bar.</summary>
    public static bool BattleShown(Screenshot shot)
    {
        int width = shot.Width, height = shot.Height;
        var (left, middle, right, _) = RiverRow(shot, width, height);
        return left > 2 && middle > 2 && right > 2 && CardBarGlow(shot, width, height) > 0.9f;
    }
}
