using System.Numerics;
using BraskGame.Platform;

namespace BraskGame.Bench;

/// <summary>
/// The render benchmark's scene: 2,000 shape parts over 40 shared materials on a battlefield,
/// two directional lights (the key one with soft shadows), four point lights, fog, and a canvas of
/// 20 panels each with a text label (40 canvas elements).
/// </summary>
internal static class StressScene
{
    public const int PartCount = 2000;
    public const int MaterialCount = 40;
    public const int MovingParts = 400;

    /// <summary>Leaves the canvas out, to see what it costs.</summary>
    public static bool WithCanvas { get; set; } = true;

    public static int Parts { get; set; } = PartCount;

    public static void Build(Scene scene)
    {
        BuildCameraAndLights(scene);
        var materials = Materials();
        var bobbing = scene.CreateObject("Bobbing").AddComponent<Bobbing>();
        var ground = Primitive.Create(scene, PrimitiveShape.Cube, "Ground");
        ground.Transform.LocalPosition = new Vector3(0, -0.2f, 0);
        ground.Transform.LocalScale = new Vector3(15f, 0.4f, 26f);
        ground.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(materials[1].Shader) { Color = new Color(0.2f, 0.27f, 0.18f), Name = "Ground" };
        var shapes = Enum.GetValues<PrimitiveShape>();
        for (int i = 0; i < Parts; i++)
        {
            var part = Primitive.Create(scene, shapes[i / MaterialCount % shapes.Length], "Part");
            int column = i % 40, row = i / 40;
            part.Transform.LocalPosition = new Vector3(-7f + column * 0.36f, 0.35f, -12f + row * 0.48f);
            part.Transform.LocalScale = new Vector3(0.28f, 0.22f + (i % 5) * 0.04f, 0.28f);
            part.GetComponent<MeshRenderer>()!.SharedMaterial = materials[i % MaterialCount];
            if (i % (PartCount / MovingParts) == 0) bobbing.Parts.Add(part.Transform);
        }
        if (WithCanvas) BuildCanvas(scene);
    }

    private static void BuildCameraAndLights(Scene scene)
    {
        var camera = scene.CreateObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 43f;
        camera.NearClip = 0.1f;
        camera.FarClip = 105f;
        camera.BackgroundColor = new Color(0.025f, 0.045f, 0.075f);
        camera.Transform.Position = new Vector3(0, 25.6f, -19.2f);
        camera.Transform.LookAt(new Vector3(0, 0.48f, 0.95f));
        camera.MakeMain();
        // The battle's own ambient light, fog, key and fill.
        BraskBattleStage.SetUpLighting(scene);
        for (int i = 0; i < 4; i++)
        {
            var point = scene.CreateObject("Point").AddComponent<Light>();
            point.Type = LightType.Point;
            point.Color = i % 2 == 0 ? new Color(0.08f, 0.48f, 1f) : new Color(1f, 0.38f, 0.06f);
            point.Intensity = 3f;
            point.Range = 7f;
            point.Transform.Position = new Vector3(i % 2 == 0 ? -4f : 4f, 2f, -8f + i * 5f);
        }
    }

    private static Material[] Materials()
    {
        var shader = Shader.Find(ShaderNames.StandardLit) ?? throw new InvalidOperationException("No lit shader.");
        var materials = new Material[MaterialCount];
        for (int i = 0; i < MaterialCount; i++)
        {
            float hue = i / (float)MaterialCount;
            var color = new Color(0.5f + 0.5f * MathF.Cos(6.283f * hue), 0.5f + 0.5f * MathF.Cos(6.283f * (hue + 0.33f)), 0.5f + 0.5f * MathF.Cos(6.283f * (hue + 0.66f)));
            var material = new Material(shader) { Color = color, Name = $"Bench_{i}" };
            material.SetFloat(ShaderProperty.Metallic, 0.5f);
            material.SetFloat(ShaderProperty.Glossiness, 0.6f);
            if (i % 4 == 0)
            {
                material.EnableKeyword(ShaderProperty.EmissionKeyword);
                material.SetColor(ShaderProperty.EmissionColor, color * 2.2f);
            }
            materials[i] = material;
        }
        return materials;
    }

    private static void BuildCanvas(Scene scene)
    {
        var canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<UiCanvas>();
        canvasObject.AddComponent<UiCanvasScaler>();
        for (int i = 0; i < 20; i++)
        {
            var panel = scene.CreateObject("Panel", canvasObject);
            var rect = panel.AddComponent<UiRect>();
            rect.AnchorMin = rect.AnchorMax = new Vector2(i % 2 == 0 ? 0.25f : 0.75f, 1f - (i / 2 + 0.5f) / 10f);
            rect.SizeDelta = new Vector2(480f, 150f);
            panel.AddComponent<UiImage>().Color = new Color(0.07f, 0.11f, 0.2f, 0.85f);
            var label = scene.CreateObject("Label", panel);
            var labelRect = label.AddComponent<UiRect>();
            labelRect.AnchorMin = Vector2.Zero;
            labelRect.AnchorMax = Vector2.One;
            var text = label.AddComponent<UiText>();
            text.Text = $"Tank ★ {i + 1} — 1500 • READY";
            text.FontSize = 40;
            text.Alignment = UiTextAnchor.MiddleCenter;
            text.Color = Color.White;
        }
    }
}
