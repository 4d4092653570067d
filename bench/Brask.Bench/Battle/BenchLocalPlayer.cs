using System.Numerics;
using BraskGame.Platform;

namespace BraskGame.Bench;

/// <summary>Plays a random card of its hand at a random point of its own half every few seconds.</summary>
internal sealed class BenchLocalPlayer : Component
{
    public BraskMatchController? match;
    private float nextPlay = 1f;

    protected override void OnUpdate()
    {
        if (match == null || match.MatchEnded || Clock.Time < nextPlay) return;
        nextPlay = Clock.Time + Engine.Random.Range(1.5f, 3f);
        var hand = match.PlayerDeck.Hand;
        match.SelectUnit(hand[Engine.Random.Range(0, hand.Count)]);
        match.TryDeployPlayerUnit(new Vector3(Engine.Random.Range(-6f, 6f), 0f, Engine.Random.Range(-5.5f, -1.3f)));
    }
}
