/*
 * Builds a character's gun and optional melee weapon from the data tree. A gun must have a node
 * under "weapons", or a GameDataException is thrown; a melee weapon that is switched off, unnamed
 * or without a node just comes back as null. CreateWeapon binds the gun to this character and then
 * swaps the animator's controller, so animatorMap has to be filled first, which Awake does.
 */
using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Contexts;
using Vantry;

namespace Sightline.Game.Characters;

public partial class Character
{
    public const string WEAPONS_PATH = "weapons";
    public const string MELEES_PATH = "melees";
    public const string WEAPONS_FILE = "Data/weapons";

    /// <summary>The weapon's node in the data tree; a type without one is a data error.</summary>
    public static Context FindWeaponNode(string type)
    {
        var node = string.IsNullOrEmpty(type) ? null : Context.Root.Exists(WEAPONS_PATH + "." + type);
        return node ?? throw new GameDataException(WEAPONS_FILE,
            $"there is no weapon \"{type}\" under \"{WEAPONS_PATH}\", so a character cannot be equipped with it");
    }

    public Weapon CreateWeapon(string name) => CreateWeapon(name, FindWeaponNode(name));

    private Weapon CreateWeapon(string name, Context node)
    {
        string prefab = node.GetValueOrElse("prefab", "");
        var parent = weaponRoot != null ? weaponRoot : Transform;
        var template = CharacterPrefabs.Get(prefab);
        GameObject go;
        if (template != null)
        {
            go = Engine.Object.Instantiate(template, parent);
        }
        else
        {
            Logger.Warning($"Weapon \"{name}\" has no template \"{CharacterPrefabs.ROOT}{prefab}\"; it fires from the weapon root.");
            go = new GameObject(name);
            // False keeps the local pose, so the empty object sits at its parent, where the
            // warning says it fires from.
            go.Transform.SetParent(parent, false);
        }
        // A template may carry its own Weapon component; only without one is a plain Weapon added.
        var w = go.GetComponent<Weapon>() ?? go.AddComponent<Weapon>();
        w.Init(this, name, node);

        string animation = node.GetValueOrElse("animation", "");
        // A name missing from animatorMap, or mapped to null, leaves the current controller in
        // place.
        if (animator != null && animatorMap.TryGetValue(animation, out var controller) && controller != null)
            animator.Controller = controller;
        return w;
    }

    public Melee? CreateMelee(string name)
    {
        if (!Game.EnableMelee || string.IsNullOrEmpty(name))
            return null;
        var node = Context.Root.Exists(MELEES_PATH + "." + name);
        if (node == null)
            return null;
        var m = new Melee();
        m.Init(this, name, node);
        return m;
    }
}
