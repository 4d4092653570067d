using System.Numerics;

namespace BraskGame;

/// <summary>The battle's stage as the bootstrap names it; <see cref="BraskBattleStage"/> sets it up.</summary>
public sealed partial class BraskPrototypeBootstrap
{
    public const string KeyLightName = BraskBattleStage.KeyLightName;
    public const string FillLightName = BraskBattleStage.FillLightName;
    public const float CameraFieldOfView = BraskBattleStage.CameraFieldOfView;
    public const float ReferenceAspect = BraskBattleStage.ReferenceAspect;

    public static readonly Vector3 CameraPosition = BraskBattleStage.CameraPosition;
    public static readonly Vector3 CameraTarget = BraskBattleStage.CameraTarget;

    /// <summary>Metallic and smoothness of an arena part by its name; see <see cref="BraskArenaBuilder"/>.</summary>
    public static (float Metallic, float Smoothness) ArenaFinishFor(string name, bool emissive) => BraskArenaBuilder.ArenaFinishFor(name, emissive);

    /// <summary>The vertical field of view for a screen of this aspect; see <see cref="BraskBattleStage.FieldOfViewFor"/>.</summary>
    public static float FieldOfViewFor(float aspect) => BraskBattleStage.FieldOfViewFor(aspect);
}
