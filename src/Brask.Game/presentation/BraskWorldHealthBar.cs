using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// A small bar over a unit or a building whose fill shrinks towards its left end as health drops.
/// It builds its parts when it starts, after its creator has set it up, and follows its owner
/// after every frame's updates while a main camera looks at it.
/// </summary>
public sealed class BraskWorldHealthBar : Component
{
    public static readonly BraskMaterialCache Materials = new(new MaterialFinish("BraskHealth_", true, 0.82f, 0.25f, 0.58f, 0.95f, 2.4f));

    private static readonly Color FrameColor = new(0.025f, 0.03f, 0.04f);
    private static readonly Color BackColor = new(0.12f, 0.13f, 0.15f);
    private static readonly Color LocalFill = new(0.05f, 0.58f, 1f);
    private static readonly Color RivalFill = new(1f, 0.1f, 0.06f);
    private static readonly Color ShineColor = new(1f, 1f, 1f);

    public BraskCombatTarget? target;
    public Vector3 worldOffset = new(0f, 1.7f, 0f);
    public Vector2 size = new(54f, 7f);
    public SceneObject? barRoot;
    public SceneObject? fill;
    public SceneObject? shine;
    public float worldWidth;
    public float worldHeight;

    private float shownFraction = 1f;

    protected override void OnStart() => Build3DBar();

    public void Build3DBar()
    {
        worldWidth = MathF.Max(0.85f, size.X / 46f);
        worldHeight = MathF.Max(0.1f, size.Y / 52f);
        target ??= GetComponent<BraskCombatTarget>();
        float w = worldWidth;
        float h = worldHeight;
        barRoot = new SceneObject("HealthBar3D", SceneObject);
        barRoot.Transform.LocalPosition = worldOffset;
        // The fill's colour says whose it is, not how much health is left.
        var fillColor = target != null && target.Team == TeamId.Local ? LocalFill : RivalFill;
        CreatePart("Frame", barRoot, new Vector3(0f, 0f, 0f), new Vector3(w + 0.14f, h + 0.1f, 0.08f), FrameColor, false);
        CreatePart("Back", barRoot, new Vector3(0f, 0f, -0.05f), new Vector3(w, h, 0.055f), BackColor, false);
        fill = CreatePart("Fill", barRoot, new Vector3(0f, 0f, -0.1f), new Vector3(w, 0.74f * h, 0.045f), fillColor, true);
        shine = CreatePart("Shine", barRoot, new Vector3(0f, 0.18f * h, -0.14f), new Vector3(w, 0.2f * h, 0.025f), ShineColor, true);
    }

    protected override void OnLateUpdate()
    {
        if (barRoot == null || barRoot.IsDestroyed) return;
        var camera = Camera.Main;
        bool visible = camera != null && target is { } shown && shown.Exists && shown.IsAlive;
        if (barRoot.ActiveSelf != visible) barRoot.SetActive(visible);
        if (!visible || camera == null || target == null) return;
        barRoot.Transform.Position = Transform.Position + worldOffset;
        // Parallel to the screen, fill and shine towards the viewer.
        barRoot.Transform.Rotation = camera.Transform.Rotation;
        float fraction = target.Health01;
        if (fraction != shownFraction) ShowFraction(fraction);
    }

    private void ShowFraction(float fraction)
    {
        shownFraction = fraction;
        float w = worldWidth;
        float h = worldHeight;
        float f = w * Math.Clamp(fraction, 0f, 1f);
        float left = -(w - f) / 2f;
        if (fill != null)
        {
            fill.Transform.LocalScale = new Vector3(f, 0.74f * h, 0.045f);
            fill.Transform.LocalPosition = new Vector3(left, 0f, -0.1f);
        }
        if (shine != null)
        {
            shine.Transform.LocalScale = new Vector3(f, 0.2f * h, 0.025f);
            shine.Transform.LocalPosition = new Vector3(left, 0.18f * h, -0.14f);
        }
    }

    /// <summary>One cube of the bar, unrotated in the bar's frame, with the shared material of its colour.</summary>
    public static SceneObject CreatePart(string name, SceneObject parent, Vector3 position, Vector3 scale, Color color, bool emissive) =>
        BraskPrimitives.CastingNoShadow(BraskPrimitives.Place(PrimitiveShape.Cube, parent, name, position, scale, MaterialFor(color, emissive)));

    public static Material MaterialFor(Color color, bool emissive) => Materials.Get(color, emissive);
}
