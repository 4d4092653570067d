using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The immediate-mode pages and HUD are laid out for a screen at least 800 GUI pixels wide, as a
/// phone held upright is; on a narrower window every GUI pixel is drawn smaller so they still fit.
/// </summary>
public static class BraskGuiScale
{
    public const float MinimumGuiWidth = 800f;

    /// <summary>Sets the GUI's scale for the whole screen and returns the screen's size in GUI pixels.</summary>
    public static (float Width, float Height) Apply() => Apply(new Rect(0f, 0f, Input.ScreenWidth, Input.ScreenHeight));

    /// <summary>Lays the GUI out in one area of the screen (pixels from its top-left corner); returns the area's size in GUI pixels.</summary>
    public static (float Width, float Height) Apply(Rect area)
    {
        float scale = MathF.Min(1f, area.Width / MinimumGuiWidth);
        Gui.Scale = scale;
        Gui.Origin = new Vector2(area.X, area.Y);
        return (area.Width / scale, area.Height / scale);
    }
}
