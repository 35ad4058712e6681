/*
 * Resolves dotted paths to a node, a value, a typed value or a container; a leading slash starts
 * the path at Root. Node and value reads step through ReadLookupCore, the typed TryGetValue
 * overloads share ResolveTypedRead and let the leaf it finds convert itself, and Exists asks each
 * child for its container. They differ when keys remain after a leaf: a node walk rests on the
 * leaf, while GetData with a path string gives empty.
 */
namespace Sightline.Game.Contexts;

// Reads: they never create nodes and never fail. PERF: paths are walked as spans, so a read allocates nothing.
public abstract partial class Context
{
    public ContextVariant GetData(string? path) => GetDataCore(path.AsSpan());

    /// <summary>The value of the node reached by the key sequence, or empty.</summary>
    public ContextVariant GetData(string[] keys) => GetDataNode(keys)?.Value ?? ContextVariant.Empty;

    public ContextBase? GetDataNode(string? path) => GetDataNodeCore(path.AsSpan());

    public ContextBase? GetDataNode(IEnumerable<string> keys)
    {
        ContextBase? node = this;
        // An empty sequence gives this node; the first missing key ends the walk with null.
        foreach (var key in keys)
        {
            node = ReadLookup(node, key);
            if (node == null)
                return null;
        }
        return node;
    }

    /// <summary>One step of a read walk started on this node.</summary>
    public ContextBase? ReadLookup(ContextBase? context, string key) => ReadLookupCore(context, key.AsSpan());

    private ContextBase? ReadLookupCore(ContextBase? context, ReadOnlySpan<char> key)
    {
        // An empty key goes back to the node the walk started on, not the one it has reached: with
        // a present, "a..b" reads b of the start.
        if (key.IsEmpty)
            return this;
        // A slash restarts at Root even in mid-path. The cast lets only containers through, so
        // "/hp" gives null here when hp is a leaf.
        if (key[0] == '/')
            return Root.GetDataNodeCore(key[1..]) as Context;
        if (context == null)
            return null;
        if (context is not Context container)
            return context; // reading past a leaf stays on the leaf
        return container.TryGetChild(key, out var node) ? node : null;
    }

    private ContextBase? GetDataNodeCore(ReadOnlySpan<char> path)
    {
        if (path.IndexOf('.') < 0)
            return ReadLookupCore(this, path);
        ContextBase? node = this;
        foreach (var range in path.Split('.'))
        {
            node = ReadLookupCore(node, path[range]);
            if (node == null)
                return null;
        }
        return node;
    }

    private ContextVariant GetDataCore(ReadOnlySpan<char> path)
    {
        Context start = this;
        // Slashes are stripped before the lookup, so a leaf right under Root can be read: "/hp"
        // becomes hp looked up from Root.
        while (!path.IsEmpty && path[0] == '/')
        {
            start = Root;
            path = path[1..];
        }
        // With no key left, the value is the container itself.
        if (path.IsEmpty)
            return ContextVariant.FromObject(start);
        var lastDot = path.LastIndexOf('.');
        if (lastDot < 0)
            return start.ReadLookupCore(start, path)?.Value ?? ContextVariant.Empty;
        var node = start.GetDataNodeCore(path[..lastDot]);
        // The container before the last dot answers for the last key: for "a.b.c" the walk goes to
        // a.b and c is read from it. A leaf or nothing at a.b gives empty.
        return node is Context container ? container.GetDataCore(path[(lastDot + 1)..]) : ContextVariant.Empty;
    }

    public override bool TryGetValue(string key, out float value)
    {
        var leaf = ResolveTypedRead(key, out var count);
        // The count must be tested first: when there is one the leaf is null, and the read would
        // otherwise fail.
        if (count >= 0)
        {
            value = count;
            return true;
        }
        // The empty key asks the leaf for its own value; whether it converts is up to the leaf, so
        // this can still return false.
        if (leaf != null)
            return leaf.TryGetValue("", out value);
        value = 0;
        return false;
    }

    public override bool TryGetValue(string key, out int value)
    {
        var leaf = ResolveTypedRead(key, out var count);
        if (count >= 0)
        {
            value = count;
            return true;
        }
        if (leaf != null)
            return leaf.TryGetValue("", out value);
        value = 0;
        return false;
    }

    public override bool TryGetValue(string key, out string value)
    {
        var leaf = ResolveTypedRead(key, out var count);
        if (count >= 0)
        {
            value = ContextVariant.FormatInt(count);
            return true;
        }
        if (leaf != null)
            return leaf.TryGetValue("", out value);
        value = "";
        return false;
    }

    /// <summary>
    /// Finds the leaf that answers a typed read of <paramref name="path"/>, or the element count when a list is
    /// asked for "count" (then <paramref name="count"/> is 0 or more; otherwise it is −1).
    /// </summary>
    private ContextBase? ResolveTypedRead(ReadOnlySpan<char> path, out int count)
    {
        count = -1;
        Context container = this;
        // Each turn shortens the path or goes one container down. For "items.count" on a list of
        // three, the first turn moves to items with "count" left, and the second finds the list
        // and reports 3.
        while (true)
        {
            // A path that runs out, such as "/" or "a.", names no leaf, so the typed read fails.
            if (path.IsEmpty)
                return null;
            if (path[0] == '/')
            {
                container = Root;
                path = path[1..];
                continue;
            }
            if (container is ContextList list && path.SequenceEqual(ContextList.COUNT_STR))
            {
                count = list.ListCount;
                return null;
            }
            var lastDot = path.LastIndexOf('.');
            if (lastDot < 0)
            {
                var child = container.ReadLookupCore(container, path);
                // A leaf or a missing child ends the search. If hp is a container that holds a
                // leaf hp, the next turn finds that inner leaf.
                if (child is not Context inner)
                    return child;
                container = inner; // a container looks the same key up inside itself
                continue;
            }
            if (container.GetDataNodeCore(path[..lastDot]) is not Context reached)
                return null;
            container = reached;
            path = path[(lastDot + 1)..];
        }
    }

    public override ContextVariant GetRawValue(string key)
    {
        if (string.IsNullOrEmpty(key))
            return ContextVariant.FromObject(this);
        if (key[0] == '/')
            return Root.GetRawValue(key[1..]);
        var lastDot = key.LastIndexOf('.');
        // A stored node answers for itself through the empty key; GetData covers a key that
        // TryGetValue does not find.
        if (lastDot < 0)
            return TryGetValue(key, out ContextBase? node) ? node!.GetRawValue("") : GetData(key);
        // The node before the last dot, leaf or container, handles the last key in its own
        // GetRawValue.
        var reached = GetDataNodeCore(key.AsSpan(0, lastDot));
        return reached == null ? ContextVariant.Empty : reached.GetRawValue(key[(lastDot + 1)..]);
    }

    /// <summary>The container at <paramref name="path"/>, or null (a leaf at the end gives null too).</summary>
    public override Context? Exists(string? path) => ExistsCore(path.AsSpan());

    public override Context? Exists(IEnumerable<string> keys)
    {
        Context? current = this;
        foreach (var key in keys)
        {
            // Each step needs a child that yields a container; the first one that does not ends
            // the walk with null.
            if (!current.TryGetValue(key, out ContextBase? child) || child!.GetContext() is not { } next)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Process relies on this for "[key@path]": a null result makes the placeholder count as
    /// missing.
    /// </summary>
    private Context? ExistsCore(ReadOnlySpan<char> path)
    {
        if (path.IsEmpty)
            return this;
        if (path[0] == '/')
            return Root.ExistsCore(path[1..]);
        Context current = this;
        foreach (var range in path.Split('.'))
        {
            if (!current.TryGetChild(path[range], out var child) || child!.GetContext() is not { } next)
                return null;
            current = next;
        }
        return current;
    }
}
