using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

public static partial class Brask3DArt
{
    public const int PlateWidth = 768;
    public const int PanelPlateHeight = 512;
    public const int ButtonPlateHeight = 256;

    private static readonly Color RimGold = new(1f, 0.58f, 0.06f);
    private static readonly Vector3 PlateCameraPosition = new(0f, 0.25f, -9.2f);
    private static readonly Rect PanelFace = FaceIn(panel: true);
    private static readonly Rect ButtonFace = FaceIn(panel: false);

    /// <summary>The face of a panel (768 x 512) or a button (768 x 256) in a colour, with a glowing gold rim.</summary>
    public static Texture Plate(Color baseColor, bool panel)
    {
        string key = BraskMaterials.KeyOf(baseColor, false)[..8] + (panel ? "_PANEL" : "_BUTTON");
        if (Plates.TryGetValue(key, out var cached) && !cached.IsDestroyed) return cached;
        var root = new SceneObject("Plate3D_" + key);
        BuildPlate(root, baseColor, panel);
        SetLayerRecursive(root, RenderLayer);
        var texture = Render(PlateWidth, panel ? PanelPlateHeight : ButtonPlateHeight, PlateCameraPosition, Vector3.Zero);
        SafeDestroy(root);
        Plates[key] = texture;
        return texture;
    }

    /// <summary>
    /// The part of a plate's picture (texture fractions from the top-left) that the plate covers,
    /// rim included: shown alone, stretched over a rectangle, the plate's edges lie on the rectangle's.
    /// </summary>
    public static Rect PlateFace(bool panel) => panel ? PanelFace : ButtonFace;

    private static void BuildPlate(SceneObject root, Color c, bool panel)
    {
        foreach (var (name, position, scale) in PlateParts(panel))
        {
            var color = name switch
            {
                "BackPlate" => new Color(0.42f * c.R, 0.42f * c.G, 0.42f * c.B),
                "FacePlate" => c,
                "InnerPanel" => new Color(0.7f * c.R, 0.76f * c.G, 0.88f * c.B),
                _ => RimGold,
            };
            AddBox(root, name, position, scale, color, emissive: name.EndsWith("Rim", StringComparison.Ordinal));
        }
    }

    /// <summary>The boxes of a plate: the back, the face on it, the four rims standing out of it and a panel's inner panel.</summary>
    private static List<(string Name, Vector3 Position, Vector3 Scale)> PlateParts(bool panel)
    {
        float w = panel ? 5.8f : 13f;
        float h = panel ? 3.2f : 3.45f;
        float t = panel ? 0.12f : 0.1f;
        var parts = new List<(string, Vector3, Vector3)>
        {
            ("BackPlate", Vector3.Zero, new(w, h, 0.34f)),
            ("FacePlate", new(0f, 0f, -0.24f), new(0.95f * w, 0.88f * h, 0.18f)),
            ("TopRim", new(0f, 0.48f * h, -0.4f), new(0.98f * w, t, 0.1f)),
            ("BottomRim", new(0f, -0.48f * h, -0.4f), new(0.98f * w, t, 0.1f)),
            ("LeftRim", new(-0.49f * w, 0f, -0.4f), new(t, 0.92f * h, 0.1f)),
            ("RightRim", new(0.49f * w, 0f, -0.4f), new(t, 0.92f * h, 0.1f)),
        };
        if (panel) parts.Add(("InnerPanel", new(0f, -0.16f, -0.35f), new(4.64f, 1.856f, 0.05f)));
        return parts;
    }

    /// <summary>Where the corners of every part of a plate land in its picture, as the render's camera sees them.</summary>
    private static Rect FaceIn(bool panel)
    {
        var fromWorld = Quaternion.Inverse(Transform.LookRotation(-PlateCameraPosition, Vector3.UnitY));
        float tanHalf = MathF.Tan(ArtFieldOfView * MathF.PI / 360f);
        float aspect = PlateWidth / (float)(panel ? PanelPlateHeight : ButtonPlateHeight);
        float left = 1f, top = 1f, right = 0f, bottom = 0f;
        foreach (var (_, position, scale) in PlateParts(panel))
            for (int corner = 0; corner < 8; corner++)
            {
                var offset = new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -0.5f : 0.5f, (corner & 4) == 0 ? -0.5f : 0.5f) * scale;
                var seen = Vector3.Transform(position + offset - PlateCameraPosition, fromWorld);
                float u = 0.5f + 0.5f * seen.X / (seen.Z * tanHalf * aspect);
                float v = 0.5f - 0.5f * seen.Y / (seen.Z * tanHalf);
                left = MathF.Min(left, u);
                right = MathF.Max(right, u);
                top = MathF.Min(top, v);
                bottom = MathF.Max(bottom, v);
            }
        left = Math.Clamp(left, 0f, 1f);
        top = Math.Clamp(top, 0f, 1f);
        return new Rect(left, top, Math.Clamp(right, 0f, 1f) - left, Math.Clamp(bottom, 0f, 1f) - top);
    }
}
