namespace Sightline.Game.Contexts;

/// <summary>
/// A container of the data tree (a map or a list), and the home of the tree's two permanent maps.
/// Paths are keys joined by "."; a leading "/" starts from <see cref="Root"/> whatever node is asked; the empty
/// path is the node itself. Reads never fail and never create; writes create the maps they walk through.
/// </summary>
/// <remarks>
/// The namespace is plural so that <c>Context.Root</c> still names this class from anywhere under Sightline.Game.
/// The tree is used from the main thread only.
/// </remarks>
public abstract partial class Context : ContextBase
{
    public const int PROCESS_RECURSE_MAX = 10;

    /// <summary>
    /// The work one evaluation (or binding) of a template may do in all: the characters its placeholders produce,
    /// each placeholder counting at least <see cref="PROCESS_PLACEHOLDER_COST"/>. Values that name each other several
    /// times over ("[k][k][k]" in k) would otherwise multiply up to the recursion limit.
    /// </summary>
    public const int PROCESS_WORK_MAX = 1 << 18;

    public const int PROCESS_PLACEHOLDER_COST = 16;

    private static ContextMap? _root;
    private static Context? _scratch;

    /// <summary>The root map; created by <see cref="Init"/> (or on first use).</summary>
    public static ContextMap Root
    {
        get
        {
            if (_root == null)
                Init();
            return _root!;
        }
    }

    /// <summary>The map "scratch" under the root, for transient values that texts show.</summary>
    public static Context Scratch
    {
        get
        {
            if (_root == null)
                Init();
            return _scratch!;
        }
    }

    /// <summary>Creates the root and the scratch map once; later calls do nothing.</summary>
    public static void Init()
    {
        if (_root != null)
            return;
        _root = new ContextMap("");
        _scratch = _root.Get("scratch");
    }

    /// <summary>Forgets the whole tree, so that tests and tools start from an empty one.</summary>
    public static void Reset()
    {
        _root = null;
        _scratch = null;
    }

    protected Context(string key) { }

    public override ContextVariant this[string key]
    {
        get => GetData(key);
        set => SetData(key, value);
    }

    public override ContextBase GetContextBase() => this;

    public override Context? GetContext() => this;

    /// <summary>Puts the bound form of a leaf in place of the plain one.</summary>
    public virtual void ReplaceWithBindNode(string key, ContextBase newNode) => AddNodeValue(key, newNode);

    /// <summary>Creates a leaf of the value's kind at <paramref name="property"/>.</summary>
    public virtual void SetLeaf(string property, ContextVariant value)
    {
        switch (value.Kind)
        {
            case ContextVariantKind.Empty:
                AddAnyValue(property, null);
                break;
            case ContextVariantKind.String:
                var s = value.AsString;
                AddStringValue(property, s);
                break;
            case ContextVariantKind.Int:
                AddIntValue(property, value.AsInt);
                break;
            case ContextVariantKind.Float:
                AddFloatValue(property, value.AsFloat);
                break;
            default:
                AddAnyValue(property, value.AsObject);
                break;
        }
    }

    /// <summary>Updates the node at <paramref name="property"/> in place; false when there is none.</summary>
    public virtual bool TryUpdate(string property, ContextVariant value) => TryUpdateCore(property, value);

    public virtual void RemoveKey(string key) { }

    public virtual bool TryGetValue(string key, out ContextBase? node)
    {
        node = null;
        return false;
    }

    /// <summary>
    /// One child by key. PERF: the span form lets path walks look keys up without cutting the path into strings.
    /// </summary>
    protected internal virtual bool TryGetChild(ReadOnlySpan<char> key, out ContextBase? node)
        => TryGetValue(key.ToString(), out node);

    private bool TryUpdateCore(ReadOnlySpan<char> key, in ContextVariant value)
    {
        if (!TryGetChild(key, out var node))
            return false;
        node!.Value = value;
        return true;
    }
}
