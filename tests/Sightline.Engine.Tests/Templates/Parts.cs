/*
 * Gives the template tests their sample types: an enum, a plain class, asset kinds and a component
 * whose members take the values written in JSON. The JSON in TemplateTests uses these member names
 * as keys, so renaming one here breaks those strings without a compile error.
 */
using System.Numerics;

namespace Sightline.Engine.Tests.Templates;

public enum Mood { Calm, Angry }

public sealed class Stats
{
    public int hp;
    public List<string> tags = new();
}

/// <summary>An asset kind that some other module knows how to load.</summary>
public sealed class Blob : Object
{
}

/// <summary>
/// The loader registered in TemplateTests never returns this type, so binding a field of it must
/// fail.
/// </summary>
public sealed class Unloadable : Object
{
}

public sealed class Settings : ScriptableObject
{
    public float volume;
    public Mood mood;
    public bool enabledCount;
}

/// <summary>A component with one field of each kind templates can set.</summary>
public sealed class Gadget : Behaviour
{
    public int count;
    public float speed;
    public string label = "";
    public bool flag;
    public Mood mood;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public int[] numbers = Array.Empty<int>();
    public List<Vector2> points = new();
    public Dictionary<string, int> table = new();
    public Stats stats = new();
    public GameObject? target;
    public Transform? anchor;
    public Gadget? partner;
    public List<GameObject> spawned = new();
    public Settings? settings;
    public GameObject? prefab;
    public Blob? blob;
    public Unloadable? unloadable;
    public float Ratio { get; set; }
    [SerializeField] private int _secret;
    /// <summary>
    /// Cloning skips this field: a source holding 5 gives a clone holding 0.
    /// </summary>
    [NotSerialized] public int scratch;
    public int Secret => _secret;

    /// <summary>
    /// Stays -1 until Awake writes 0 or 1, which shows whether hooks ran.
    /// </summary>
    public int awakeSawChildren = -1;

    protected override void Awake()
    {
        base.Awake();
        // A result of 1 needs partner already bound and its object already active when this hook
        // runs.
        awakeSawChildren = partner != null && partner.GameObject.ActiveInHierarchy ? 1 : 0;
    }
}
