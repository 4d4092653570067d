using System.Numerics;

namespace BraskGame.Bench;

/// <summary>Saves until it can pay for the most expensive card of its hand, then plays that one before the left bridge.</summary>
internal sealed class RusherPlayer : ScriptedLocalPlayer
{
    protected override void Act(BraskMatchController battle)
    {
        var hand = battle.PlayerDeck.Hand;
        if (hand.Count == 0) return;
        var dearest = hand[0];
        foreach (var card in hand)
            if (UnitStats.Create(card).energyCost > UnitStats.Create(dearest).energyCost) dearest = card;
        if (CanAfford(battle, dearest)) Play(battle, dearest, new Vector3(-4.2f, 0f, -2.5f));
    }
}
