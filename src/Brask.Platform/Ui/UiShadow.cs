namespace BraskGame.Platform;

/// <summary>A drop shadow: one copy of the graphic at <see cref="UiEffect.EffectDistance"/>.</summary>
public sealed class UiShadow : UiEffect
{
}
