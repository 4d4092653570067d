namespace BraskGame.Platform.Desktop;

public static class DesktopColors
{
    public static Raylib_cs.Color ToRaylib(Color color) =>
        new(Color.ToByte(color.R), Color.ToByte(color.G), Color.ToByte(color.B), Color.ToByte(color.A));
}
