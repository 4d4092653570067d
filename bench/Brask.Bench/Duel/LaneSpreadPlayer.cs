using System.Numerics;

namespace BraskGame.Bench;

/// <summary>Plays the first affordable card of its hand before one bridge, then before the other.</summary>
internal sealed class LaneSpreadPlayer : ScriptedLocalPlayer
{
    private float side = -1f;

    protected override void Act(BraskMatchController battle)
    {
        if (!TryFirstAffordable(battle, out var kind) || !Play(battle, kind, new Vector3(side * 4.2f, 0f, -2.5f))) return;
        side = -side;
    }
}
