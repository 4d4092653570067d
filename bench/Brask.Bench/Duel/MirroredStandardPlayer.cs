using System.Numerics;
using BraskGame.Platform;

namespace BraskGame.Bench;

/// <summary>
/// The standard opponent's rules from the local side: every 1.2 to 2.8 seconds the first affordable
/// card of its hand, scanned from a random slot, at a random point of its own half (mirrored), and a
/// strike at a random point of its own half too, since the local player's plays stay there.
/// </summary>
internal sealed class MirroredStandardPlayer : ScriptedLocalPlayer
{
    private float nextDecision = -1f;

    protected override void Act(BraskMatchController battle)
    {
        if (nextDecision < 0f) nextDecision = Clock.Time + Engine.Random.Range(1.2f, 2.8f);
        if (Clock.Time < nextDecision) return;
        nextDecision = Clock.Time + Engine.Random.Range(1.2f, 2.8f);
        var hand = battle.PlayerDeck.Hand;
        int start = Engine.Random.Range(0, hand.Count);
        for (int i = 0; i < hand.Count; i++)
        {
            var kind = hand[(start + i) % hand.Count];
            if (!CanAfford(battle, kind)) continue;
            bool strike = UnitStats.Create(kind).isSupport;
            float x = Engine.Random.Range(strike ? -5.5f : -6f, strike ? 5.5f : 6f);
            float z = strike ? Engine.Random.Range(-5.5f, -1.3f) : -Engine.Random.Range(1.3f, 5.4f);
            Play(battle, kind, new Vector3(x, 0f, z));
            return;
        }
    }
}
