namespace BraskGame.Platform;

/// <summary>How the backend shades a material: with the scene's lights and fog, or flat.</summary>
public enum ShaderKind
{
    Lit,
    Unlit,
}
