using System.Numerics;
using BraskGame.Platform;

namespace BraskGame.Bench;

/// <summary>
/// A scripted player on the local side: it plays only what a person could, a card of its hand
/// through the controller's own deploy, paid from the local energy pool.
/// </summary>
internal abstract class ScriptedLocalPlayer : Component
{
    public BraskMatchController? match;

    protected override void OnUpdate()
    {
        if (match == null || match.MatchEnded) return;
        Act(match);
    }

    protected abstract void Act(BraskMatchController battle);

    protected static bool CanAfford(BraskMatchController battle, UnitKind kind) =>
        battle.playerEnergy + BraskMatchController.EnergyTolerance >= UnitStats.Create(kind).energyCost;

    protected static bool Play(BraskMatchController battle, UnitKind kind, Vector3 at)
    {
        battle.SelectUnit(kind);
        return battle.SelectedUnit == kind && battle.TryDeployPlayerUnit(at);
    }

    /// <summary>The first card of the hand, in slot order, that the energy pays for.</summary>
    protected static bool TryFirstAffordable(BraskMatchController battle, out UnitKind kind)
    {
        foreach (var card in battle.PlayerDeck.Hand)
        {
            if (!CanAfford(battle, card)) continue;
            kind = card;
            return true;
        }
        kind = default;
        return false;
    }
}
