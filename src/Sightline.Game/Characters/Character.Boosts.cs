/*
 * Keeps the boosters acting on a character and works out its boosted stats from them. AddBooster
 * and RemoveBooster pick one of two lists by duration, and UpdateBoosters counts the timed ones
 * down and drops those that run out. ApplyBoostersCore applies both lists to fill boostMap, puts
 * the saved base values back and combines the two. SaveBaseParams has to run before that, while
 * the stats hold no boost, because the recalculation starts from its snapshot.
 */
using Sightline.Engine;

namespace Sightline.Game.Characters;

public partial class Character
{
    public const string ATTRIBUTE_DAMAGE = "damage";
    public const string ATTRIBUTE_FIRE_RATE = "fireRate";
    public const string ATTRIBUTE_SHOOT_RANGE = "shootRange";
    public const string ATTRIBUTE_SPEED = "speed";
    public const string ATTRIBUTE_MAX_HEALTH = "maxHealth";

    // PERF: sized for every boosted attribute, so the first booster an AI state adds in play does not grow it.
    [NotSerialized] public readonly Dictionary<string, BoostSum> boostMap = new(8);
    [NotSerialized] public readonly List<CharacterBooster> persistentBoosters = new(8);
    [NotSerialized] public readonly List<CharacterBooster> timedBoosters = new(8);

    /// <summary>
    /// The effect begins at once, but with refresh false the stats stay as they are, so a caller
    /// can add several boosters and recalculate once. A duration of zero or less goes to
    /// persistentBoosters, which UpdateBoosters does not count down.
    /// </summary>
    public void AddBooster(CharacterBooster? b, bool refresh)
    {
        if (b == null)
            return;
        b.visualEffect = AddVisualEffect(b.effectPath);
        b.visualEffect?.Begin();
        (b.duration > 0f ? timedBoosters : persistentBoosters).Add(b);
        if (refresh)
            ApplyBoosters();
    }

    public void RemoveBooster(CharacterBooster? b, bool refresh)
    {
        if (b == null)
            return;
        EndEffect(b);
        (b.duration > 0f ? timedBoosters : persistentBoosters).Remove(b);
        if (refresh)
            ApplyBoosters();
    }

    public void ClearBoosters(bool refresh)
    {
        if (persistentBoosters.Count == 0 && timedBoosters.Count == 0)
            return;
        persistentBoosters.Clear();
        timedBoosters.Clear();
        if (refresh)
            ApplyBoosters();
    }

    /// <summary>Counts the timed boosters down; those that run out end their look and leave.</summary>
    public void UpdateBoosters(float dt)
    {
        // PERF: compacted in place, no list is made per frame.
        int kept = 0;
        // Survivors slide down over the gaps in their old order. If the second of three runs out,
        // the third moves to slot 1, kept ends at 2 and RemoveRange cuts the last slot.
        for (int i = 0; i < timedBoosters.Count; i++)
        {
            var b = timedBoosters[i];
            if (b.DecreaseDuration(dt))
            {
                timedBoosters[kept++] = b;
            }
            else
            {
                EndEffect(b);
            }
        }
        if (kept == timedBoosters.Count)
            return;
        timedBoosters.RemoveRange(kept, timedBoosters.Count - kept);
        ApplyBoosters();
    }

    public void ApplyAbsoluteBooster(string attribute, float value)
    {
        // An attribute not yet in the map yields a zeroed sum. BoostSum is a struct, so this is a
        // copy and must be written back.
        var sum = boostMap.GetValueOrDefault(attribute);
        sum.absolute += value;
        boostMap[attribute] = sum;
    }

    public void ApplyRelativeBooster(string attribute, float value)
    {
        var sum = boostMap.GetValueOrDefault(attribute);
        sum.relative += value;
        boostMap[attribute] = sum;
    }

    public void SaveBaseParams()
    {
        baseParams = new CharacterParams
        {
            damageScale = damageScale,
            fireRateScale = fireRateScale,
            shootRangeScale = shootRangeScale,
            maxSpeed = maxSpeed,
            maxHealth = maxHealth,
        };
        OnSaveBaseParams();
    }

    public void LoadBaseParams()
    {
        damageScale = baseParams.damageScale;
        fireRateScale = baseParams.fireRateScale;
        shootRangeScale = baseParams.shootRangeScale;
        maxSpeed = baseParams.maxSpeed;
        maxHealth = baseParams.maxHealth;
        OnLoadBaseParams();
    }

    /// <summary>
    /// The combining rule: every attribute's value is A + base × (1 + R) over all active boosters (speed takes
    /// R only). A change of the maximum health moves health with it while the character lives, and a change of
    /// the shooting range resizes the view cone, whether a booster changed the value or the last one that did
    /// has gone.
    /// </summary>
    protected void ApplyBoostersCore()
    {
        boostMap.Clear();
        // Read before the base values come back, since both are compared with the boosted results
        // at the end.
        float oldShootRangeScale = shootRangeScale;
        int oldMaxHealth = maxHealth;

        foreach (var b in persistentBoosters)
            b.Apply();
        foreach (var b in timedBoosters)
            b.Apply();

        // Starting from the base keeps boosts from compounding over repeated calls. A base damage
        // scale of 1 with sums of 0.5 absolute and 0.2 + 0.3 relative gives 0.5 + 1 × 1.5 = 2 each
        // time.
        LoadBaseParams();

        foreach (var (attribute, sum) in boostMap)
        {
            switch (attribute)
            {
                case ATTRIBUTE_DAMAGE:
                    damageScale = sum.absolute + damageScale * (1f + sum.relative);
                    break;
                case ATTRIBUTE_FIRE_RATE:
                    fireRateScale = sum.absolute + fireRateScale * (1f + sum.relative);
                    break;
                case ATTRIBUTE_SHOOT_RANGE:
                    shootRangeScale = sum.absolute + shootRangeScale * (1f + sum.relative);
                    break;
                case ATTRIBUTE_SPEED:
                    maxSpeed *= 1f + sum.relative;
                    break;
                case ATTRIBUTE_MAX_HEALTH:
                    // Rounded down to whole health and kept from going negative: a base of 75 with
                    // +10 and +0.5 gives 10 + 112.5, so 122.
                    maxHealth = Math.Max((int)MathF.Floor(sum.absolute + (1f + sum.relative) * maxHealth), 0);
                    break;
            }
        }
        if (MathF.Abs(shootRangeScale - oldShootRangeScale) > 0.00001f)
            fieldOfView?.UpdateRange();
        ApplyMaxHealth(maxHealth, oldMaxHealth);
    }

    /// <summary>
    /// A raise adds the difference to health, while a drop only caps it. At 60 of 100, a new
    /// maximum of 150 gives 110 of 150, and going back to 100 leaves 100 of 100. A maximum of 0
    /// kills.
    /// </summary>
    private void ApplyMaxHealth(int newMax, int oldMax)
    {
        maxHealth = newMax;
        if (IsDead())
            return;
        if (newMax < oldMax)
        {
            health = Math.Min(health, newMax);
            if (health <= 0)
                OnDeath();
        }
        else if (newMax > oldMax)
        {
            health += newMax - oldMax;
        }
    }

    /// <summary>
    /// Dropping the reference makes a second call for the same booster do nothing.
    /// </summary>
    private static void EndEffect(CharacterBooster b)
    {
        if (b.visualEffect == null)
            return;
        if (Engine.Object.Alive(b.visualEffect))
            b.visualEffect.End();
        b.visualEffect = null;
    }
}
