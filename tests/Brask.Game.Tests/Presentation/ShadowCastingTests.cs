/*
 * Spawns a tank and sets off an explosion in one scene, then sorts the mesh renderers into health
 * bar, model and effect parts and checks the shadow flag of each group.
 */
using System.Numerics;
using BraskGame.Platform;
using BraskGame.Tests.Battle;

namespace BraskGame.Tests.Presentation;

/// <summary>Unit models cast shadows; health bars and effects, which float or flash, stay out of the shadow maps.</summary>
public sealed class ShadowCastingTests : BattleFixture
{
    [Fact]
    public void A_units_model_casts_shadows_while_its_health_bar_and_an_explosion_do_not()
    {
        var match = CreateController();
        var unit = match.SpawnUnit(TeamId.Local, UnitStats.Create(UnitKind.Tank), new Vector3(0f, 0f, -4f));
        Scene.Frame(FrameTime);
        BraskCombatFx.Explosion(new Vector3(2f, 0.5f, -3f));

        var bar = unit.GetComponent<BraskWorldHealthBar>()!.barRoot!;
        var renderers = new List<MeshRenderer>();
        unit.SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        // The bar hangs under the unit, so its renderers come back in the same search as the
        // model's and have to be told apart by ancestry. The root's own renderer belongs to
        // neither group and is left out.
        var barParts = renderers.Where(r => r.Transform.IsChildOf(bar.Transform)).ToList();
        var modelParts = renderers.Except(barParts).Where(r => r.SceneObject != unit.SceneObject).ToList();
        // Effects are picked out as parentless objects that carry an FxMotion.
        var effectParts = Scene.Objects.Where(o => o.Transform.Parent == null && o.GetComponent<FxMotion>() != null)
            .Select(o => o.GetComponent<MeshRenderer>()!).ToList();

        Assert.Equal(4, barParts.Count);
        Assert.All(barParts, r => Assert.False(r.CastShadows, r.SceneObject.Name));
        Assert.NotEmpty(modelParts);
        Assert.All(modelParts, r => Assert.True(r.CastShadows, r.SceneObject.Name));
        Assert.NotEmpty(effectParts);
        Assert.All(effectParts, r => Assert.False(r.CastShadows, r.SceneObject.Name));
    }
}
