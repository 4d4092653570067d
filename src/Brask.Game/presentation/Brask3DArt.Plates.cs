using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

public static partial class Brask3DArt
{
    public const int PlateWidth = 768;
    public const int PanelPlateHeight = 512;
    public const int ButtonPlateHeight = 256;

    private static readonly Color RimGold = new(1f, 0.58f, 0.06f);

    /// <summary>The face of a panel (768 x 512) or a button (768 x 256) in a colour, with a glowing gold rim.</summary>
    public static Texture Plate(Color baseColor, bool panel)
    {
        string key = BraskMaterials.KeyOf(baseColor, false)[..8] + (panel ? "_PANEL" : "_BUTTON");
        if (Plates.TryGetValue(key, out var cached) && !cached.IsDestroyed) return cached;
        var root = new SceneObject("Plate3D_" + key);
        BuildPlate(root, baseColor, panel);
        SetLayerRecursive(root, RenderLayer);
        var texture = Render(root, PlateWidth, panel ? PanelPlateHeight : ButtonPlateHeight, new Vector3(0f, 0.25f, -9.2f), Vector3.Zero);
        SafeDestroy(root);
        Plates[key] = texture;
        return texture;
    }

    private static void BuildPlate(SceneObject root, Color c, bool panel)
    {
        float w = panel ? 5.8f : 13f;
        float h = panel ? 3.2f : 3.45f;
        float t = panel ? 0.12f : 0.1f;
        AddBox(root, "BackPlate", Vector3.Zero, new(w, h, 0.34f), new(0.42f * c.R, 0.42f * c.G, 0.42f * c.B));
        AddBox(root, "FacePlate", new(0f, 0f, -0.24f), new(0.95f * w, 0.88f * h, 0.18f), c);
        AddBox(root, "TopRim", new(0f, 0.48f * h, -0.4f), new(0.98f * w, t, 0.1f), RimGold, emissive: true);
        AddBox(root, "BottomRim", new(0f, -0.48f * h, -0.4f), new(0.98f * w, t, 0.1f), RimGold, emissive: true);
        AddBox(root, "LeftRim", new(-0.49f * w, 0f, -0.4f), new(t, 0.92f * h, 0.1f), RimGold, emissive: true);
        AddBox(root, "RightRim", new(0.49f * w, 0f, -0.4f), new(t, 0.92f * h, 0.1f), RimGold, emissive: true);
        if (panel) AddBox(root, "InnerPanel", new(0f, -0.16f, -0.35f), new(4.64f, 1.856f, 0.05f), new(0.7f * c.R, 0.76f * c.G, 0.88f * c.B));
    }
}
