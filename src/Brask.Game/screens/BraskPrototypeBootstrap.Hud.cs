using BraskGame.Platform;

namespace BraskGame;

/// <summary>Where the immediate-mode battle HUD puts what a tap may hit; <see cref="BraskLegacyBattleHud"/> draws it.</summary>
public sealed partial class BraskPrototypeBootstrap
{
    /// <summary>Where the "LEAVE" button of the running battle is drawn, right of the energy line.</summary>
    public static Rect LeaveButtonRect(float screenWidth) => new(screenWidth - 130f, 56f, 110f, 34f);

    /// <summary>The width of one hand card on a screen <paramref name="screenWidth"/> pixels wide.</summary>
    public static float HandCardWidth(float screenWidth) => MathF.Min((screenWidth - 120f) / 4.2f, 150f);

    /// <summary>Where hand card <paramref name="index"/> is drawn, along the bottom of the screen.</summary>
    public static Rect HandCardRect(int index, float screenWidth, float screenHeight)
    {
        float cardWidth = HandCardWidth(screenWidth);
        return new Rect((cardWidth + 8f) * index + 15f, screenHeight - 108f, cardWidth, 80f);
    }

    /// <summary>Where the "RETURN TO MENU" button of the result panel is drawn.</summary>
    public static Rect ReturnButtonRect(float screenWidth, float screenHeight) =>
        new(screenWidth / 2f - 250f + 145f, screenHeight / 2f - 137.5f + 215f, 210f, 42f);

    protected override void OnGui() => Hud.Draw();

    internal BraskLegacyBattleHud Hud { get; }
}
