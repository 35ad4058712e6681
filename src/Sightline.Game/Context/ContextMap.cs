namespace Sightline.Game.Contexts;

/// <summary>Children under exact, case-sensitive keys, listed in the order the keys were first added.</summary>
public sealed class ContextMap : ContextContainer
{
    public readonly Dictionary<string, ContextBase> data;

    // PERF: looks keys up by span, so path walks need no substrings.
    private readonly Dictionary<string, ContextBase>.AlternateLookup<ReadOnlySpan<char>> _spanLookup;

    public ContextMap(string key) : base(key)
    {
        data = new Dictionary<string, ContextBase>(StringComparer.Ordinal);
        _spanLookup = data.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public int Count => data.Count;

    public override IEnumerable<string> Keys => data.Keys;

    public override bool TryGetValue(string key, out ContextBase? node)
    {
        if (data.TryGetValue(key, out var found))
        {
            node = found;
            return true;
        }
        node = null;
        return false;
    }

    protected internal override bool TryGetChild(ReadOnlySpan<char> key, out ContextBase? node)
    {
        if (_spanLookup.TryGetValue(key, out var found))
        {
            node = found;
            return true;
        }
        node = null;
        return false;
    }

    /// <summary>Inserts or replaces; a replaced key keeps its place and the replaced node hears nothing.</summary>
    public override void AddNodeValue(string key, ContextBase node) => data[key] = node;

    public override void RemoveKey(string key) => data.Remove(key);

    /// <summary>Asks every node below for rebuilds, depth first.</summary>
    public override void TriggerRebind()
    {
        var children = data.Values.ToArray();
        foreach (var child in children)
            child.TriggerRebind();
    }
}
