namespace BraskGame.Bench;

/// <summary>One player of the duel table: its name and how it takes its seat in a battle.</summary>
internal sealed record DuelSeat(string Name, Action<BraskMatchController> Join)
{
    /// <summary>Players for the rival's side: the practice opponents.</summary>
    public static readonly DuelSeat[] Opponents =
    [
        new("standard", match => match.SceneObject.AddComponent<BraskEnemyAI>().match = match),
        new("tactical", match => match.SceneObject.AddComponent<BraskTacticalAI>().match = match),
    ];

    /// <summary>Scripted players for the local side.</summary>
    public static readonly DuelSeat[] LocalPlayers =
    [
        new("idle", _ => { }),
        new("feeder", match => match.SceneObject.AddComponent<LaneFeederPlayer>().match = match),
        new("spread", match => match.SceneObject.AddComponent<LaneSpreadPlayer>().match = match),
        new("rusher", match => match.SceneObject.AddComponent<RusherPlayer>().match = match),
        new("standard-mirrored", match => match.SceneObject.AddComponent<MirroredStandardPlayer>().match = match),
    ];
}
