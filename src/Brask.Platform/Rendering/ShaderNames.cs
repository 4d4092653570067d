namespace BraskGame.Platform;

/// <summary>The names shaders are looked up by.</summary>
public static class ShaderNames
{
    /// <summary>Physically based lit shader of a separate render pipeline; the desktop backend has none.</summary>
    public const string PhysicalLit = "Lit/Physical";
    public const string StandardLit = "Lit/Standard";
    public const string MobileDiffuse = "Lit/MobileDiffuse";
    public const string UiDefault = "Ui/Default";
    public const string SpriteDefault = "Sprite/Default";
    public const string UnlitColor = "Unlit/Color";
}
