using System.Numerics;

namespace BraskGame.Bench;

/// <summary>Plays the first affordable card of its hand, always at the same spot before the left bridge.</summary>
internal sealed class LaneFeederPlayer : ScriptedLocalPlayer
{
    public static readonly Vector3 Spot = new(-4.2f, 0f, -2.5f);

    protected override void Act(BraskMatchController battle)
    {
        if (TryFirstAffordable(battle, out var kind)) Play(battle, kind, Spot);
    }
}
