using System.Numerics;

namespace BraskGame.Platform;

/// <summary>Makes its canvas's units scale with the screen against a reference resolution.</summary>
public sealed class UiCanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 follows the screen width, 1 the height, values between blend the two.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public float ScaleFor(int screenWidth, int screenHeight) =>
        UiLayout.ScaleFactor(screenWidth, screenHeight, ReferenceResolution.X, ReferenceResolution.Y, MatchWidthOrHeight);
}
