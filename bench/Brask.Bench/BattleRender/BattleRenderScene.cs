using BraskGame.Platform;

namespace BraskGame.Bench;

/// <summary>
/// The battle as the game builds it: the bootstrap on the game's object builds camera, lights,
/// arena, dressing, both bases and its HUD on its first frame. The computer opponent is switched
/// off and the bench's <see cref="UnitKeeper"/> deploys instead; buildings cannot fall and the
/// clock is held before the last minute, so the fight goes on for as long as the bench measures.
/// </summary>
internal sealed class BattleRenderScene
{
    public const float Unbreakable = 1e9f;
    public const float HeldClock = 150f;

    private readonly BraskPrototypeBootstrap bootstrap;

    private BattleRenderScene(BraskPrototypeBootstrap bootstrap) => this.bootstrap = bootstrap;

    public BraskMatchController Match { get; private set; } = null!;

    public UnitKeeper Keeper { get; private set; } = null!;

    public static BattleRenderScene Create(Scene scene) =>
        new(scene.CreateObject("BraskGame").AddComponent<BraskPrototypeBootstrap>());

    /// <summary>After the first frame, when the bootstrap has built the battle: readies it for a long fight.</summary>
    public void Ready(int liveUnits)
    {
        Match = bootstrap.match ?? throw new InvalidOperationException("The bootstrap built no battle on its first frame.");
        if (bootstrap.GetComponent<BraskEnemyAI>() is { } opponent) opponent.Enabled = false;
        foreach (var target in Match.Targets)
        {
            if (target is not BraskBuilding building) continue;
            building.maxHealth = Unbreakable;
            building.health = Unbreakable;
        }
        Keeper = new UnitKeeper(Match, liveUnits);
        HoldClock();
    }

    /// <summary>Before each frame: the clock shows the same time and never reaches the end.</summary>
    public void HoldClock() => Match.RemainingTime = HeldClock;

    /// <summary>Objects in the scene that are inactive (dead units stay as inactive objects).</summary>
    public static int InactiveObjects(Scene scene)
    {
        int inactive = 0;
        foreach (var sceneObject in scene.Objects)
            if (!sceneObject.ActiveInHierarchy) inactive++;
        return inactive;
    }
}
