/*
 * Keeps child nodes in order and maps text keys to positions, so that path walks can step through
 * a list as they do through a map. Child lookups end in TryGetChild, which knows only indices,
 * while new nodes arrive through AddNodeValue, which also takes the append words. Listeners in
 * binds follow the list's structure; those of an element belong to that element's node. Appending
 * asks neither kind to rebuild.
 */
using System.Globalization;

namespace Sightline.Game.Contexts;

/// <summary>
/// Ordered children under their decimal index. Besides indices a list understands "count" (reads), "new" and
/// "new_distinct" (appends) and "clear" (removal). Listeners of its structure are asked to rebuild when elements
/// are cleared, removed, sorted or replaced.
/// </summary>
public sealed class ContextList : ContextContainer, IContextBind
{
    public const string ADD_TO_LIST_STR = "new";
    public const string ADD_DISTINCT_TO_LIST_STR = "new_distinct";
    public const string CLEAR_LIST_STR = "clear";
    public const string COUNT_STR = "count";

    public readonly List<ContextBase> data = new();
    public List<IContextBindable>? binds;

    public ContextList(string key) : base(key) { }

    public int ListCount => data.Count;

    public override IEnumerable<string> Keys
    {
        get
        {
            for (var i = 0; i < data.Count; i++)
                yield return ContextVariant.FormatInt(i);
        }
    }

    public override bool TryGetValue(string key, out ContextBase? node) => TryGetChild(key, out node);

    protected internal override bool TryGetChild(ReadOnlySpan<char> key, out ContextBase? node)
    {
        // Empty text, words such as "new" and numbers too large for an int fail to parse and count
        // as no child, so SetData goes on to SetLeaf and from there to AddNodeValue. Signs and
        // leading zeros do parse: "+1" and "01" both reach element 1.
        if (int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index)
            && index >= 0 && index < data.Count)
        {
            node = data[index];
            return true;
        }
        node = null;
        return false;
    }

    public override ContextVariant GetRawValue(string key)
        => key == COUNT_STR ? ContextVariant.FromInt(data.Count) : base.GetRawValue(key);

    public override void AddNodeValue(string key, ContextBase node)
    {
        if (key.Length == 0 || key == ADD_TO_LIST_STR)
        {
            data.Add(node);
            return;
        }
        if (key == ADD_DISTINCT_TO_LIST_STR)
        {
            // The raw values are compared, not the node references, so a fresh leaf holding a
            // value already in the list is dropped without an error.
            var raw = node.GetRawValue("");
            foreach (var element in data)
            {
                if (element.GetRawValue("").Equals(raw))
                    return;
            }
            data.Add(node);
            return;
        }
        if (!int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
            throw new FormatException($"\"{key}\" is not a list index (nor \"new\" or \"new_distinct\")");
        // With three elements, 1 replaces the second, 3 or -1 appends, and 5 is dropped silently,
        // so no gap can arise.
        if (index >= 0 && index < data.Count)
        {
            // The new node takes its place before the old one's listeners rebuild, so a lookup of
            // this index during the rebuild finds the new node.
            var replaced = data[index];
            data[index] = node;
            // Putting a node back in its own place (a bound leaf registering one more listener) replaces nothing;
            // asking its listeners to rebuild then would make them bind, and rebuild, forever.
            if (!ReferenceEquals(replaced, node))
                replaced.TriggerRebind();
        }
        else if (index < 0 || index == data.Count)
        {
            data.Add(node);
        }
    }

    public override void RemoveKey(string key)
    {
        if (key == CLEAR_LIST_STR)
        {
            data.Clear();
        }
        else if (int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index)
                 && index >= 0 && index < data.Count)
        {
            // Later elements move down by one: after removing 0, the former element 1 answers to
            // "0". Listeners bound by index therefore need the rebuild below.
            data.RemoveAt(index);
        }
        else
        {
            return;
        }
        TriggerRebind();
    }

    /// <summary>Removes every element whose raw value equals <paramref name="value"/>.</summary>
    public void RemoveValue(ContextVariant value)
    {
        // One rebuild covers all the removals, and without a match there is none.
        if (data.RemoveAll(e => e.GetRawValue("").Equals(value)) > 0)
            TriggerRebind();
    }

    /// <summary>A container element is given as the node itself, a leaf element as its value.</summary>
    public static ContextVariant GetIterateValue(ContextBase node)
        => node is Context ? ContextVariant.FromObject(node) : node.Value;

    public void Sort(Comparison<ContextVariant> comparison)
    {
        // List.Sort is not stable, so elements that compare as equal may change their relative
        // order.
        data.Sort((a, b) => comparison(GetIterateValue(a), GetIterateValue(b)));
        TriggerRebind();
    }

    public void ForEachListValue(Action<int, ContextVariant> action)
    {
        // The count is read again on each turn, so elements appended by the action are visited
        // too, while removing the current one skips its successor.
        for (var i = 0; i < data.Count; i++)
            action(i, GetIterateValue(data[i]));
    }

    public IEnumerable<ContextVariant> GetValueIterator()
    {
        // Runs lazily over the live list, so changes made between two steps show up in the rest of
        // the iteration.
        for (var i = 0; i < data.Count; i++)
            yield return GetIterateValue(data[i]);
    }

    public IEnumerable<KeyValuePair<int, ContextVariant>> GetKeyValueIterator()
    {
        for (var i = 0; i < data.Count; i++)
            yield return new KeyValuePair<int, ContextVariant>(i, GetIterateValue(data[i]));
    }

    public override ContextBase Add(string key, IContextBindable b)
    {
        binds ??= new List<IContextBindable>();
        if (!binds.Contains(b))
            binds.Add(b);
        return this;
    }

    public void RemoveBind(IContextBindable bindable) => binds?.Remove(bindable);

    public override void TriggerRebind()
    {
        if (binds == null)
            return;
        // The field is emptied before the loop because RecreateBinds may register the listener
        // again: Add then fills a new list instead of changing the one being enumerated, which
        // would throw.
        var detached = binds;
        binds = null;
        foreach (var b in detached)
            b.RecreateBinds();
    }
}
