using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// Anything on the battlefield with a side and health that can be attacked: units and buildings.
/// Its object's world position is the target's position.
/// </summary>
public abstract class BraskCombatTarget : Component
{
    public TeamId team = TeamId.Local;
    public float maxHealth = 100f;
    public float health;

    public virtual TargetClass CombatClass => TargetClass.Building;

    public TeamId Team => team;

    public bool IsAlive => health > 0f;

    public float Health01 => maxHealth <= 0f ? 0f : Math.Clamp(health / maxHealth, 0f, 1f);

    /// <summary>False once the target's object has been destroyed (dead targets still exist).</summary>
    public bool Exists => !IsRemoved;

    public virtual void Initialize(TeamId owner, float hp)
    {
        team = owner;
        maxHealth = hp;
        health = hp;
    }

    public virtual void TakeDamage(float amount)
    {
        if (!(health > 0f)) return;
        // Written so that NaN counts as no damage: damage never heals and never poisons health.
        if (!(amount > 0f)) amount = 0f;
        health -= amount;
        if (health < 0f) health = 0f;
        if (health <= 0f) Die();
    }

    /// <summary>One tick of this target's behaviour; the battle calls it for every target in registration order.</summary>
    public virtual void Step(BraskMatchController battle) { }

    /// <summary>Tells the field and deactivates the object; it stays listed as a target and every search skips it.</summary>
    protected virtual void Die()
    {
        BraskBattleEvents.RaiseTargetDestroyed(this);
        SceneObject.SetActive(false);
    }
}
