using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// The immediate-mode pages and HUD are laid out for a screen at least 800 GUI pixels wide, as a
/// phone held upright is; on a narrower window every GUI pixel is drawn smaller so they still fit.
/// </summary>
public static class BraskGuiScale
{
    public const float MinimumGuiWidth = 800f;

    /// <summary>Sets the GUI's scale for the current screen and returns the screen's size in GUI pixels.</summary>
    public static (float Width, float Height) Apply()
    {
        float scale = MathF.Min(1f, Input.ScreenWidth / MinimumGuiWidth);
        Gui.Scale = scale;
        return (Input.ScreenWidth / scale, Input.ScreenHeight / scale);
    }
}
