namespace BraskGame.Platform;

public enum ShadowQuality
{
    Disable,
    HardOnly,
    All,
}
