namespace BraskGame.Platform;

public enum ScreenOrientation
{
    Portrait,
    Landscape,
}
