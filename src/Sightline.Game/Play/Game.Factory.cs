using System.Numerics;
using Sightline.Engine;
using Sightline.Game.AI;
using Sightline.Game.Characters;
using Sightline.Game.Characters.Boosters;
using Sightline.Game.Characters.Pickups;
using Sightline.Game.Characters.Roles;
using Sightline.Game.Contexts;
using Sightline.Game.Play;
using Vantry;
using Random = Sightline.Engine.Random;

namespace Sightline.Game;

/// <summary>
/// The object factory: names from level scenes, AI descriptions and the "boosters" data turned into live
/// objects, the template cache, and the booster and weapon lists the screens roll from.
/// </summary>
public partial class Game
{
    public const string CHARACTER_PREFAB_ROOT = "Prefabs/Characters/";
    public const string PICKUP_PREFAB_ROOT = "Prefabs/Pickups/";
    public const string AI_BEHAVIOUR_ROOT = "AIBehaviours/";
    public const string WEAPON_SWITCH_VIEW = "UI/Views/WeaponSwitch";

    [NotSerialized] public readonly Dictionary<string, Func<AIAction>> aiActionFactory = new();

    /// <summary>Behaviour kinds by name; "none" maps to no maker at all.</summary>
    [NotSerialized] public readonly Dictionary<string, Func<AIBehaviour>?> aiBehaviourFactory = new();

    [NotSerialized] public readonly Dictionary<string, AIBehaviourData?> aiBehaviourDataCache = new();
    [NotSerialized] public readonly Dictionary<string, string> aiParameterMap = new();
    [NotSerialized] public readonly Dictionary<string, Booster> boosterCache = new();
    [NotSerialized] public readonly Dictionary<string, GameObject?> prefabCache = new();
    [NotSerialized] public readonly List<string> weaponList = new();
    [NotSerialized] public ContextMap? boosterMap;
    [NotSerialized] public readonly List<string> boosterList = new();
    [NotSerialized] public readonly List<string> startBoosterList = new();
    [NotSerialized] public readonly List<string> startBoosterIconList = new();
    [NotSerialized] public readonly List<string> gunBoosterList = new();

    partial void OnCreateFactory() => BuildFactory();

    /// <summary>Fills the tables and reads the weapon and booster lists from the data tree.</summary>
    public void BuildFactory()
    {
        aiActionFactory.Clear();
        aiActionFactory["move"] = () => new MoveAIAction();
        aiActionFactory["chase"] = () => new ChaseAIAction();
        aiActionFactory["shoot"] = () => new ShootAIAction();
        aiActionFactory["wander"] = () => new WanderAIAction();

        aiBehaviourFactory.Clear();
        aiBehaviourFactory["none"] = null;
        aiBehaviourFactory["basic"] = () => new BasicAIBehaviour();

        boosterCache.Clear();
        boosterCache["boost"] = new NormalBooster();
        boosterCache["shield"] = new ShieldBooster();
        boosterCache["health"] = new HealthBooster();
        boosterCache["xp"] = new XpBooster();
        boosterCache["invincibility"] = new InvincibilityBooster();
        boosterCache["invisibility"] = new InvisibilityBooster();
        boosterCache["gun"] = new GunBooster();

        weaponList.Clear();
        if (Context.Root.Exists("weapons")?.Keys is { } weaponKeys)
        {
            foreach (var key in weaponKeys)
            {
                if (key != "default")
                    weaponList.Add(key);
            }
        }

        boosterList.Clear();
        startBoosterList.Clear();
        startBoosterIconList.Clear();
        gunBoosterList.Clear();
        boosterMap = Context.Root.Exists("boosters") as ContextMap;
        if (boosterMap == null)
            return;
        foreach (var key in boosterMap.Keys)
        {
            boosterList.Add(key);
            var child = boosterMap.Exists(key);
            var group = child?.GetValueOrElse("group", "") ?? "";
            if (group.Contains("start", StringComparison.Ordinal))
            {
                startBoosterList.Add(key);
                startBoosterIconList.Add(child?.GetValueOrElse("icon", "") ?? "");
            }
            if (group.Contains("gun", StringComparison.Ordinal))
                gunBoosterList.Add(key);
        }
    }

    // ---- templates and level objects ----

    /// <summary>The object template at <paramref name="path"/>, loaded once; a missing one is remembered as none.</summary>
    public GameObject? GetPrefab(string path)
    {
        if (prefabCache.TryGetValue(path, out var cached))
            return cached;
        GameObject? loaded = null;
        try
        {
            loaded = Resources.Load<GameObject>(path);
        }
        catch (TemplateException e)
        {
            Logger.Error("Object template " + path + " could not be read: " + e.Message);
        }
        prefabCache[path] = loaded;
        return loaded;
    }

    /// <summary>
    /// Makes the template named after the placement object at the placement's place under
    /// <paramref name="parent"/>; the placement goes away whether or not anything was made.
    /// </summary>
    public GameObject? CreateObject(string prefix, Transform placement, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(placement);
        var template = GetPrefab(prefix + placement.GameObject.Name);
        GameObject? made = null;
        if (template != null)
            made = Engine.Object.Instantiate(template, placement.Position, placement.Rotation, parent);
        Engine.Object.Destroy(placement.GameObject);
        return made;
    }

    public GameObject? CreateCharacter(Transform placement, Transform? parent) => CreateObject(CHARACTER_PREFAB_ROOT, placement, parent);

    public GameObject? CreatePickup(Transform placement, Transform? parent) => CreateObject(PICKUP_PREFAB_ROOT, placement, parent);

    /// <summary>A coin thrown out by a dying enemy, unrotated, under the level's object root.</summary>
    public Coin? CreateExplodeCoin(GameObject template, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(template);
        var parent = curLevel != null ? curLevel.objectRoot : null;
        // PERF: coins come from the pool the level readied; a counted coin goes back to it.
        var made = PrefabPool.Spawn(template, position, Quaternion.Identity, parent);
        return made.GetComponent<Coin>();
    }

    // ---- AI ----

    public AIAction? CreateAIAction(string name)
        => name != null && aiActionFactory.TryGetValue(name, out var make) ? make() : null;

    public AIBehaviour? CreateAIBehaviour(string name)
        => name != null && aiBehaviourFactory.TryGetValue(name, out var make) && make != null ? make() : null;

    public AIBehaviourData? GetAIBehaviourData(string name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        if (aiBehaviourDataCache.TryGetValue(name, out var cached))
            return cached;
        AIBehaviourData? loaded = null;
        try
        {
            loaded = Resources.Load<AIBehaviourData>(AI_BEHAVIOUR_ROOT + name);
        }
        catch (TemplateException e)
        {
            Logger.Error("AI behaviour " + name + " could not be read: " + e.Message);
        }
        aiBehaviourDataCache[name] = loaded;
        return loaded;
    }

    public void PopulateAIParameters(AIParameter[]? parameters)
    {
        aiParameterMap.Clear();
        if (parameters == null)
            return;
        foreach (var p in parameters)
        {
            if (p?.key != null)
                aiParameterMap[p.key] = p.value ?? "";
        }
    }

    /// <summary>Builds an enemy's whole behaviour from its description; none when the name or kind is unknown.</summary>
    public AIBehaviour? CreateAIBehaviour(Enemy enemy, string behaviourName)
    {
        var data = GetAIBehaviourData(behaviourName);
        if (data == null)
            return null;
        var behaviour = CreateAIBehaviour(data.type);
        if (behaviour == null)
            return null;
        PopulateAIParameters(data.parameters);
        behaviour.Init(enemy, aiParameterMap);
        foreach (var entry in data.actions ?? [])
        {
            if (entry?.actionData == null)
                continue;
            var action = CreateAIAction(entry.actionData.type);
            if (action == null)
                continue;
            PopulateAIParameters(entry.actionData.parameters);
            action.Init(enemy, aiParameterMap);
            behaviour.AddAction(entry.actionType, action);
        }
        return behaviour;
    }

    // ---- boosters ----

    public Context? GetBoosterContext(string name)
        => string.IsNullOrEmpty(name) || boosterMap == null ? null : boosterMap.Exists(name);

    /// <summary>The shared booster of the named booster's kind, set up for it. Use it at once; do not keep it.</summary>
    public Booster? GetBooster(string name)
    {
        var context = GetBoosterContext(name);
        if (context == null)
            return null;
        var type = context.GetValueOrElse("type", "");
        if (!boosterCache.TryGetValue(type, out var booster))
            return null;
        booster.Init("boosters." + name, context);
        return booster;
    }

    /// <summary>
    /// Fills slots <paramref name="start"/> to <paramref name="num"/> − 1 with start boosters, neighbours
    /// differing whenever there are two or more to choose from. With none to choose from the slots are emptied.
    /// </summary>
    public void RollStartBoosterList(int num, string[] names, int start)
    {
        ArgumentNullException.ThrowIfNull(names);
        var n = startBoosterList.Count;
        var end = Math.Min(num, names.Length);
        for (var i = Math.Max(start, 0); i < end; i++)
        {
            if (n == 0)
            {
                names[i] = "";
                continue;
            }
            var r = Random.Range(0, n);
            var candidate = startBoosterList[r];
            if (i > 0 && candidate == names[i - 1])
                candidate = startBoosterList[(r + 1) % n];
            names[i] = candidate;
        }
    }

    public List<string> GetStartBoosterIconList() => startBoosterIconList;

    /// <summary>
    /// A random gun booster other than <paramref name="curBooster"/>. When the gun group holds no other name the
    /// answer is the current one (or the empty string for an empty group) instead of drawing for ever.
    /// </summary>
    public string RollGunBooster(string curBooster)
    {
        var others = 0;
        foreach (var name in gunBoosterList)
        {
            if (name != curBooster)
                others++;
        }
        if (others == 0)
            return gunBoosterList.Count > 0 ? curBooster : "";
        // Uniform over the other names, as drawing again until the name differs would give.
        var pick = Random.Range(0, others);
        foreach (var name in gunBoosterList)
        {
            if (name == curBooster)
                continue;
            if (pick-- == 0)
                return name;
        }
        return curBooster;
    }

    // ---- weapons ----

    /// <summary>Gives the player the next weapon of the list, wrapping round at the end.</summary>
    /// <summary>The HUD's gun button: the next gun of the list, while the level's player is there to hold it.</summary>
    public void ChangeWeapon()
    {
        if (!IsPlayerInPlay() || weaponList.Count == 0)
            return;
        var i = weaponList.IndexOf(player!.GetWeaponType());
        var next = weaponList[(i + 1) % weaponList.Count];
        player.SetWeaponType(next);
        Context.Root.SetData("weapon_type", next);
    }

    public void SetPlayerWeaponType(string weaponType)
    {
        if (IsPlayerInPlay())
            player!.SetWeaponType(weaponType);
    }

    /// <summary>Offers the found gun on the switch screen, unless the player already carries it.</summary>
    public void ShowWeaponSwitch(string gunType)
    {
        var current = player?.GetWeaponType() ?? "";
        if (current == gunType)
            return;
        GameHooks.Push(WEAPON_SWITCH_VIEW, view =>
        {
            if (view is IWeaponSwitchView offer)
                offer.Init(current, gunType);
        });
    }

    public void OnBoosterInfoLoaded(object? view, string path)
    {
        if (view is IBoosterInfoView info)
            info.Init(path);
    }
}
