namespace Sightline.Game.Contexts;

// Writes: they create the maps they walk through. A write fails only on a value of another kind for an existing
// leaf (type mismatch) or a key a list does not understand (format error); a leaf in the way drops the write.
public abstract partial class Context
{
    public void SetData(string? path, ContextVariant value)
    {
        var span = path.AsSpan();
        Context target = this;
        while (!span.IsEmpty && span[0] == '/')
        {
            target = Root;
            span = span[1..];
        }
        if (span.IsEmpty)
        {
            // only a list takes the empty key, as an append
            if (target is ContextList)
                target.SetLeaf("", value);
            return;
        }
        var lastDot = span.LastIndexOf('.');
        if (lastDot >= 0)
        {
            foreach (var range in span[..lastDot].Split('.'))
            {
                var next = WriteLookupCore(target, span[..lastDot][range], null);
                if (next == null)
                    return; // a leaf is in the way
                target = next;
            }
            span = span[(lastDot + 1)..];
        }
        if (!target.TryUpdateCore(span, value))
            target.SetLeaf(span.ToString(), value);
    }

    public Context? Get(string? path) => WriteLookupGetData(path);

    public Context? Get(string? path, Func<Context> newNode) => WriteLookupGetData(path, newNode);

    public Context? Get(IEnumerable<string> keys) => WriteLookupGetData(keys);

    public Context? Get(IEnumerable<string> keys, Func<Context> newNode) => WriteLookupGetData(keys, newNode);

    public Context? WriteLookupGetData(string? path) => WriteLookupPath(path.AsSpan(), null);

    /// <summary>Finds or creates the container at the path; only the last key is created with <paramref name="newNode"/>.</summary>
    public Context? WriteLookupGetData(string? path, Func<Context> newNode) => WriteLookupPath(path.AsSpan(), newNode);

    public Context? WriteLookupGetData(IEnumerable<string> keys) => WriteLookupKeys(keys, null);

    public Context? WriteLookupGetData(IEnumerable<string> keys, Func<Context> newNode) => WriteLookupKeys(keys, newNode);

    /// <summary>One creating step: the child container at <paramref name="key"/>, made as a map when missing.</summary>
    public static Context? WriteLookup(Context context, string key) => WriteLookupCore(context, key, null);

    public static Context? WriteLookup(Context context, string key, Func<Context> newNode) => WriteLookupCore(context, key, newNode);

    private static Context? WriteLookupCore(Context context, ReadOnlySpan<char> key, Func<Context>? newNode)
    {
        // PERF: finding an existing child allocates nothing; the key becomes a string only when a node is made.
        // Keys are not interned: the process-wide pool never gives strings back, so a process that loads data
        // again and again would grow with every new text.
        if (context.TryGetChild(key, out var node))
            return node!.GetContext();
        var name = key.ToString();
        var created = newNode?.Invoke() ?? new ContextMap(name);
        context.AddNodeValue(name, created);
        return created;
    }

    private Context? WriteLookupPath(ReadOnlySpan<char> path, Func<Context>? newNode)
    {
        Context current = this;
        while (!path.IsEmpty && path[0] == '/')
        {
            current = Root;
            path = path[1..];
        }
        if (path.IsEmpty)
            return current;
        var lastDot = path.LastIndexOf('.');
        if (lastDot >= 0)
        {
            foreach (var range in path[..lastDot].Split('.'))
            {
                var next = WriteLookupCore(current, path[..lastDot][range], null);
                if (next == null)
                    return null;
                current = next;
            }
            path = path[(lastDot + 1)..];
        }
        return WriteLookupCore(current, path, newNode);
    }

    private Context? WriteLookupKeys(IEnumerable<string> keys, Func<Context>? newNode)
    {
        var list = keys as IReadOnlyList<string> ?? keys.ToList();
        Context? current = this;
        for (var i = 0; i < list.Count && current != null; i++)
            current = WriteLookupCore(current, list[i], i == list.Count - 1 ? newNode : null);
        return current;
    }

    /// <summary>Removes the node at the path (a list also understands "clear").</summary>
    public void ClearData(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return;
        if (path[0] == '/')
        {
            Root.ClearData(path[1..]);
            return;
        }
        var lastDot = path.LastIndexOf('.');
        if (lastDot < 0)
        {
            RemoveKey(path);
            return;
        }
        if (GetDataNodeCore(path.AsSpan(0, lastDot)) is Context container)
            container.RemoveKey(path[(lastDot + 1)..]);
    }
}
