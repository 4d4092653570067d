using System.Numerics;

namespace BraskGame.Platform;

/// <summary>A copy of the graphic on the same object drawn behind it in another colour.</summary>
public abstract class UiEffect : Component
{
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Canvas units; y up, so (1, -1) reaches right and down.</summary>
    public Vector2 EffectDistance { get; set; } = new(1f, -1f);

    /// <summary>Multiplies the effect's alpha by the graphic's drawn alpha.</summary>
    public bool UseGraphicAlpha { get; set; } = true;

    public Color ColorFor(UiGraphic graphic) =>
        UseGraphicAlpha ? EffectColor.WithAlpha(EffectColor.A * graphic.DrawColor.A) : EffectColor;
}
