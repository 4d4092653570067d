namespace BraskGame.Platform;

public enum LightType
{
    Directional,
    Point,
}
