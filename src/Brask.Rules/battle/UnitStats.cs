namespace BraskGame;

/// <summary>The combat numbers of one card. A value: every holder has its own copy.</summary>
public struct UnitStats
{
    public UnitKind kind;
    public float maxHealth;
    public float damage;
    public float attackRange;
    public float attackInterval;
    public float moveSpeed;
    public int energyCost;
    public bool isSupport;
    public MovementClass movementClass;
    public TargetClass targetClasses;

    /// <summary>The base numbers of a kind, before card levels, at the catalog's cost. Unknown kinds get middling numbers.</summary>
    public static UnitStats Create(UnitKind kind) => kind switch
    {
        UnitKind.Infantry => Ground(kind, 120f, 18f, 2.3f, 0.8f, 3.1f),
        UnitKind.Sniper => Ground(kind, 85f, 52f, 7.5f, 1.8f, 2.5f),
        UnitKind.Tank => Ground(kind, 430f, 64f, 4.8f, 1.4f, 1.75f),
        UnitKind.Helicopter => Flying(kind, 220f, 38f, 5.8f, 1.1f, 3.8f),
        UnitKind.ArmoredVehicle => Ground(kind, 300f, 42f, 4.2f, 1.1f, 2.5f),
        UnitKind.Drone => Flying(kind, 120f, 30f, 6.2f, 0.9f, 4.4f),
        UnitKind.MissileStrike => Strike(kind),
        UnitKind.AirDefense => AntiAir(kind),
        _ => Ground(kind, 100f, 20f, 3f, 1f, 2f),
    };

    private static UnitStats Ground(UnitKind kind, float health, float damage, float range, float interval, float speed) =>
        Make(kind, health, damage, range, interval, speed, MovementClass.Ground, TargetClass.Ground | TargetClass.Building);

    private static UnitStats Flying(UnitKind kind, float health, float damage, float range, float interval, float speed) =>
        Make(kind, health, damage, range, interval, speed, MovementClass.Air, TargetClass.All);

    private static UnitStats AntiAir(UnitKind kind) =>
        Make(kind, 260f, 60f, 7.2f, 1.1f, 1.4f, MovementClass.Ground, TargetClass.Air);

    private static UnitStats Strike(UnitKind kind)
    {
        var strike = Make(kind, 1f, 180f, 0f, 0f, 0f, MovementClass.Air, TargetClass.All);
        strike.isSupport = true;
        return strike;
    }

    private static UnitStats Make(UnitKind kind, float health, float damage, float range, float interval, float speed,
        MovementClass movement, TargetClass targets) => new()
    {
        kind = kind,
        maxHealth = health,
        damage = damage,
        attackRange = range,
        attackInterval = interval,
        moveSpeed = speed,
        energyCost = BraskCards.EnergyCost(kind),
        isSupport = false,
        movementClass = movement,
        targetClasses = targets,
    };
}
