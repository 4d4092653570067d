using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

public static partial class BraskCombatFx
{
    /// <summary>Template materials; every effect part draws with a private copy that its fade may change.</summary>
    public static readonly BraskMaterialCache Materials = new(new MaterialFinish("BraskFx_", true, 0.05f, 0.2f, 0.28f, 0.92f, 3.2f));

    // Finished parts by shape, kept inactive for the next effect so a battle in full swing allocates nothing.
    private static readonly Stack<FxMotion>[] idleParts = [new(256), new(512), new(64), new()];

    /// <summary>
    /// Idle parts by shape (cube, sphere, cylinder, capsule) made when a battle is laid out: a little
    /// above what a fight of forty units has on screen at its busiest, so that its effects take
    /// finished parts instead of making new ones mid-battle.
    /// </summary>
    public static readonly int[] WarmParts = [192, 288, 24, 0];

    /// <summary>A part at a world position, unparented and unrotated, with its own copy of the colour's template material.</summary>
    public static SceneObject Primitive(PrimitiveShape type, string name, Vector3 position, Vector3 scale, Color color, bool emissive) =>
        BraskPrimitives.CastingNoShadow(BraskPrimitives.PlaceInWorld(type, null, name, position, scale, new Material(MaterialFor(color, emissive))));

    public static Material MaterialFor(Color color, bool emissive) => Materials.Get(color, emissive);

    /// <summary>A new trail material of the colour: sprite, else unlit colour, else standard lit shader.</summary>
    public static Material MakeTrailMaterial(Color color) =>
        new(BraskShaderChain.Trail() ?? BraskShaderChain.Lit()) { Color = color };

    /// <summary>Makes idle parts in <paramref name="scene"/> until each shape has <see cref="WarmParts"/> of them waiting.</summary>
    public static void Prewarm(Scene scene)
    {
        for (int shape = 0; shape < WarmParts.Length; shape++)
        {
            var idle = idleParts[shape];
            for (int waiting = IdleIn(scene, idle); waiting < WarmParts[shape]; waiting++)
            {
                var part = NewPart((PrimitiveShape)shape, "FX_Idle", Vector3.Zero, Vector3.One, DustColor, false);
                part.SceneObject.SetActive(false);
                idle.Push(part);
            }
        }
    }

    private static int IdleIn(Scene scene, Stack<FxMotion> idle)
    {
        int count = 0;
        foreach (var part in idle)
            if (!part.IsRemoved && part.Scene == scene) count++;
        return count;
    }

    /// <summary>Takes the part off the screen and keeps it for the next effect.</summary>
    internal static void Retire(FxMotion part)
    {
        part.SceneObject.SetActive(false);
        idleParts[(int)part.cachedRenderer!.Shape].Push(part);
    }

    /// <summary>An effect part with a fresh motion: a finished one of the same shape made over, or a new one.</summary>
    private static FxMotion Part(PrimitiveShape type, string name, Vector3 position, Vector3 scale, Color color, bool emissive,
        Quaternion? rotation = null)
    {
        var part = TakeIdle(type) ?? NewPart(type, name, position, scale, color, emissive);
        var body = part.SceneObject;
        body.Name = name;
        body.Transform.Position = position;
        body.Transform.Rotation = rotation ?? Quaternion.Identity;
        body.Transform.LocalScale = scale;
        CopyTemplate(part.cachedRenderer!.SharedMaterial!, MaterialFor(color, emissive));
        body.SetActive(true);
        part.Restart();
        return part;
    }

    private static FxMotion NewPart(PrimitiveShape type, string name, Vector3 position, Vector3 scale, Color color, bool emissive)
    {
        var motion = Primitive(type, name, position, scale, color, emissive).AddComponent<FxMotion>();
        motion.cachedRenderer = motion.GetComponent<MeshRenderer>();
        motion.Pooled = true;
        return motion;
    }

    private static FxMotion? TakeIdle(PrimitiveShape type)
    {
        var idle = idleParts[(int)type];
        var scene = Scene.Active;
        while (idle.Count > 0)
        {
            var candidate = idle.Pop();
            // Parts of an earlier scene went with it.
            if (!candidate.IsRemoved && candidate.Scene == scene && !candidate.SceneObject.ActiveSelf) return candidate;
        }
        return null;
    }

    private static void CopyTemplate(Material copy, Material template)
    {
        copy.Name = template.Name;
        copy.Color = template.Color;
        copy.SetFloat(ShaderProperty.Metallic, template.GetFloat(ShaderProperty.Metallic));
        copy.SetFloat(ShaderProperty.Glossiness, template.Smoothness);
        copy.SetFloat(ShaderProperty.Smoothness, template.Smoothness);
        copy.SetColor(ShaderProperty.EmissionColor, template.GetColor(ShaderProperty.EmissionColor));
        if (template.IsKeywordEnabled(ShaderProperty.EmissionKeyword)) copy.EnableKeyword(ShaderProperty.EmissionKeyword);
        else copy.DisableKeyword(ShaderProperty.EmissionKeyword);
    }
}
