/*
 * Counts down a cooldown in Update, then lets Attack deal one direct hit through the target's
 * TakeDamage and report damage and kills to the owner. Init comes first: it supplies the owner and
 * the context the numbers are read from.
 */
using Sightline.Game.Contexts;

namespace Sightline.Game.Characters;

/// <summary>A close-range weapon that hits a target in reach directly, on its own cycle.</summary>
public sealed class Melee
{
    public bool canAttack;
    public float delayTimer;
    public Character? owner;
    public string type = "";
    public Context? context;
    public int damage;
    public float range;
    public float cycleTime;

    public void Init(Character character, string type, Context context)
    {
        canAttack = false;
        delayTimer = 0f;
        owner = character;
        this.type = type;
        this.context = context;
        UpdateParams();
    }

    public void UpdateParams()
    {
        // Without a context the earlier numbers stay.
        if (context == null)
            return;
        damage = context.GetValueOrElse("damage", 0);
        range = context.GetValueOrElse("range", 0f);
        cycleTime = context.GetValueOrElse("cycleTime", 0f);
    }

    public void Update(float dt)
    {
        if (canAttack)
            return;
        delayTimer -= dt;
        if (delayTimer <= 0f)
            canAttack = true;
    }

    /// <summary>
    /// True means the cycle was spent, even on a null or dead target; false means the weapon was
    /// not ready. Reach is not tested here.
    /// </summary>
    public bool Attack(Character? target)
    {
        if (!canAttack)
            return false;
        if (target != null && !target.IsDead())
        {
            Roles.PositionalSound.Play(Roles.PositionalSound.HIT, target.GetPosition3D());
            int dealt = target.TakeDamage(GetDamage());
            if (dealt > 0 && owner != null)
            {
                owner.OnDamage(target, dealt);
                if (target.IsDead())
                    owner.OnKill(target);
            }
        }
        canAttack = false;
        // A higher scale shortens the wait: cycleTime 1.2 at fireRateScale 1.5 gives 0.8.
        delayTimer = cycleTime / (owner != null ? owner.fireRateScale : 1f);
        return true;
    }

    public float GetRange() => range;

    /// <summary>
    /// Rounds down after scaling: damage 5 at scale 1.5 gives 7.
    /// </summary>
    public int GetDamage() => (int)MathF.Floor((owner?.damageScale ?? 1f) * damage);

    public string GetWeaponType() => type;

    public Character? GetOwner() => owner;
}
