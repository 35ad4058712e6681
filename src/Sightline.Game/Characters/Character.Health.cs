namespace Sightline.Game.Characters;

public partial class Character
{
    /// <summary>
    /// Applies a hit; returns the health actually lost. A shield that holds the whole hit takes it; a smaller
    /// one breaks and lets all of it through.
    /// </summary>
    public int TakeDamage(int damage)
    {
        if (isInvincible)
            return 0;
        if (shield > 0)
        {
            if (shield >= damage)
            {
                shield -= damage;
                return 0;
            }
            shield = 0;
        }
        if (IsDead())
        {
            ShowDamage(damage);
            return damage;
        }
        int old = health;
        health -= damage;
        if (health <= 0)
        {
            health = 0;
            OnDeath();
        }
        int lost = old - health;
        OnTakeDamage(lost);
        // The number is shown after the hit has counted: a missing HUD can't undo it.
        ShowDamage(damage);
        return lost;
    }

    private void ShowDamage(int damage)
    {
        if (damage > 0)
            game?.DisplayDamage(damage, damageColor, GetTopPosition3D());
    }

    /// <summary>Heals by <paramref name="value"/> up to the maximum; a heal never lowers health.</summary>
    public void AddHealth(int value)
    {
        if (IsDead())
            return;
        health = HealedHealth(value);
    }

    /// <summary>Health after a heal of <paramref name="value"/>: capped at the maximum, but never below what it was.</summary>
    protected int HealedHealth(int value) => Math.Max(health, Math.Min(health + value, maxHealth));

    public void AddShield(int value)
    {
        if (IsDead())
            return;
        shield += value;
    }

    public void ResetHealth()
    {
        bool wasDead = IsDead();
        health = maxHealth;
        if (wasDead)
            OnRevive();
    }
}
