/*
 * Base for the work of one AI state: Init binds the action to an enemy and reads its parameters,
 * then AIBehaviour.SetAction calls Begin on entry and End on exit, with Update forwarded in
 * between. The speed booster is built once in Init but only added to the enemy from Begin to End,
 * so an override that skips the base call either loses the boost or leaves it on.
 */
using Sightline.Game.Characters;
using Sightline.Game.Characters.Roles;

namespace Sightline.Game.AI;

/// <summary>
/// The body of one behaviour state. An action may speed its enemy up or slow it down while it runs
/// ("speed_boost", relative).
/// </summary>
public abstract class AIAction
{
    public Enemy? enemy;
    public CharacterBooster? speedBooster;

    public virtual void Init(Enemy enemy, IReadOnlyDictionary<string, string> parameters)
    {
        this.enemy = enemy;
        var boost = GetFloatParameter(parameters, "speed_boost", 0f);
        speedBooster = null;
        // A missing, unreadable or zero value leaves the booster null, and Begin and End then
        // leave the enemy's boosters alone.
        if (boost != 0f)
        {
            speedBooster = new CharacterBooster();
            speedBooster.Init(enemy, -1f, "speed", 0f, boost, "");
        }
    }

    public virtual void Update(float dt)
    {
    }

    public virtual void Begin()
    {
        if (speedBooster != null)
            enemy?.AddBooster(speedBooster, true);
    }

    public virtual void End()
    {
        if (speedBooster != null)
            enemy?.RemoveBooster(speedBooster, true);
    }

    public static string GetParameter(IReadOnlyDictionary<string, string> parameters, string key) => AIParameters.GetParameter(parameters, key);

    public static float GetFloatParameter(IReadOnlyDictionary<string, string> parameters, string key, float defaultValue)
        => AIParameters.GetFloatParameter(parameters, key, defaultValue);

    public static int GetIntParameter(IReadOnlyDictionary<string, string> parameters, string key, int defaultValue)
        => AIParameters.GetIntParameter(parameters, key, defaultValue);
}
