/*
 * Connects a bindable to the tree values its text template depends on. SetContextBinds drops the
 * old registrations, finds the node the template is evaluated against and scans it for
 * placeholders; BindPlaceholder resolves each one to a container and key, and Bind registers
 * there. Values that are templates themselves send the walk back into SetContextBindsInternal. One
 * list gathers the registrations, and the caller keeps them as an array, which RemoveContextBinds
 * needs to undo them. A depth limit and a shared work budget end walks through placeholders that
 * name each other.
 */
using Vantry;

namespace Sightline.Game.Contexts;

// Bindings: a bindable registers with every leaf its template names, and hears when one of them changes.
public abstract partial class Context
{
    /// <summary>Replaces the bindings of <paramref name="bind"/> with those of the template <paramref name="value"/>.</summary>
    public static void SetContextBinds(ref IContextBind[]? binds, IContextBindable bind, Context? parentContext,
        string? contextPath, string? value)
    {
        // The old registrations go first, so the bindable no longer hears keys that only the
        // previous template named. This also leaves binds null when the new template registers
        // nothing.
        if (binds != null)
            RemoveContextBinds(ref binds, bind);
        var list = new List<IContextBind>();
        var work = PROCESS_WORK_MAX;
        SetContextBindsInternal(bind, parentContext, contextPath, value, list, 0, ref work);
        // Only reported: the registrations gathered before the budget ran out are still stored
        // below, so they can be removed later.
        if (work < 0)
            Logger.Error("SetContextBinds ran past its work limit (placeholders that name each other), path: " + contextPath);
        if (list.Count > 0)
            binds = list.ToArray();
    }

    public static void RemoveContextBinds(ref IContextBind[]? binds, IContextBindable bind)
    {
        if (binds == null)
            return;
        foreach (var b in binds)
            b.RemoveBind(bind);
        // Nulling the caller's array makes a second removal do nothing.
        binds = null;
    }

    /// <summary>Walks the placeholders of a template and binds each key it names (placeholders of values too).</summary>
    public static void SetContextBindsInternal(IContextBindable bind, Context? parentContext, string? contextPath,
        string? value, List<IContextBind> binds, int recurseDepth)
    {
        // Each call from outside gets a budget of its own; the recursion inside shares it by
        // reference.
        var work = PROCESS_WORK_MAX;
        SetContextBindsInternal(bind, parentContext, contextPath, value, binds, recurseDepth, ref work);
    }

    private static void SetContextBindsInternal(IContextBindable bind, Context? parentContext, string? contextPath,
        string? value, List<IContextBind> binds, int recurseDepth, ref int work)
    {
        if (work < 0)
            return;
        // Depth stops a chain such as a = "[b]", b = "[a]"; the work budget stops templates that
        // branch widely without going deep.
        if (recurseDepth > PROCESS_RECURSE_MAX)
        {
            Logger.Error("SetContextBinds has recursed too many times, current string: " + (value is { Length: > 200 } ? value[..200] + "..." : value) + ", path: " + contextPath);
            return;
        }
        if (string.IsNullOrEmpty(value))
            return;
        parentContext ??= Root;
        var node = string.IsNullOrEmpty(contextPath)
            ? parentContext
            : GetDataNodeAndBind(parentContext, contextPath, bind, binds) as Context;
        // The path ended at a leaf, which has no keys to bind.
        if (node == null)
            return;
        if (value.IndexOf('[') < 0 || value.IndexOf(']') < 0)
            return;

        var scan = value.IndexOf('[');
        while (scan >= 0 && scan < value.Length)
        {
            var s = value.IndexOf('[', scan);
            if (s < 0)
                break;
            var e = value.IndexOf(']', s + 1);
            if (e < 0)
                break;
            // In "[a[b]]" the first "]" closes "[b]", so the "[" found in between moves the scan
            // to the inner placeholder. Then "b" is bound, and the scan goes on behind its
            // bracket.
            var inner = value.IndexOf('[', s + 1, e - s - 1);
            if (inner >= 0)
            {
                // the outer key depends on the inner value: only the inner one is bound
                scan = s + 1;
                continue;
            }
            BindPlaceholder(bind, node, value.Substring(s + 1, e - s - 1), binds, recurseDepth, ref work);
            scan = e + 1;
        }
    }

    private static void BindPlaceholder(IContextBindable bind, Context node, string text, List<IContextBind> binds, int depth, ref int work)
    {
        work -= PROCESS_PLACEHOLDER_COST;
        if (work < 0)
            return;
        var colon = text.IndexOf(':');
        var at = text.IndexOf('@');
        // An "@" behind the colon belongs to the format, so only one ahead of it starts a path.
        if (at >= 0 && (colon < 0 || at < colon))
        {
            var pathEnd = colon < 0 ? text.Length : colon;
            if (GetDataNodeAndBind(node, text[(at + 1)..pathEnd], bind, binds) is Context target)
            {
                // "[hp@player:0]" becomes "[hp:0]", evaluated against the node that "player" leads
                // to.
                var redirected = "[" + text[..at] + (colon < 0 ? "" : text[colon..]) + "]";
                SetContextBindsInternal(bind, target, null, redirected, binds, depth + 1, ref work);
            }
            return;
        }
        var key = colon < 0 ? text : text[..colon];
        var container = node;
        var lastDot = key.LastIndexOf('.');
        if (lastDot >= 0)
        {
            // "a.b.c" walks "a.b" and binds "c" there. A leading slash in a dotted key is handled
            // by the walk, which then starts at the root.
            if (GetDataNodeAndBind(node, key[..lastDot], bind, binds) is not Context reached)
                return;
            container = reached;
            key = key[(lastDot + 1)..];
        }
        else if (key.StartsWith('/'))
        {
            // A leaf right under the root ("/coin_count").
            container = Root;
            key = key[1..];
        }
        container.Bind(key, bind, binds);
        var leafValue = container.GetData(key);
        // A value that is a template changes with the keys it names, so those are bound too. They
        // are looked up from node, not from the container a dotted key led to, matching how
        // Process expands such a value.
        if (leafValue.AsString is { } s && s.Contains('['))
            SetContextBindsInternal(bind, node, null, s, binds, depth + 1, ref work);
    }

    /// <summary>
    /// The node a template is evaluated against: the path is walked key by key; a missing key leaves the walk
    /// where it is. Registers nothing itself.
    /// </summary>
    public static ContextBase? GetDataNodeAndBind(Context? parentContext, string? contextPath, IContextBindable bind,
        List<IContextBind> binds)
    {
        if (contextPath != null && contextPath.Contains('.'))
            return GetDataNodeAndBind(parentContext, contextPath.Split('.'), bind, binds);
        if (string.IsNullOrEmpty(contextPath))
            return parentContext;
        if (contextPath[0] == '/')
            return GetDataNodeAndBind(Root, contextPath[1..], bind, binds);
        if (parentContext == null)
            return null;
        return parentContext.TryGetValue(contextPath, out ContextBase? node) ? node : parentContext;
    }

    /// <summary>
    /// A missing key is skipped, not fatal: for "a.b.c" without "b" under "a", the walk stays at
    /// "a" and looks for "c" there. A leaf with keys still to follow gives null, while a leaf at
    /// the very end is returned, so callers check for a Context.
    /// </summary>
    public static ContextBase? GetDataNodeAndBind(Context? parentContext, IEnumerable<string> keys, IContextBindable bind,
        List<IContextBind> binds)
    {
        ContextBase? current = parentContext;
        foreach (var key in keys)
        {
            if (current is not Context container)
                return null;
            current = GetDataNodeAndBind(container, key, bind, binds);
            if (current == null)
                return null;
        }
        return current;
    }

    /// <summary>Registers <paramref name="b"/> at <paramref name="key"/> of this container, when the key exists.</summary>
    public void Bind(string key, IContextBindable b, List<IContextBind> binds)
    {
        if (!TryGetValue(key, out ContextBase? node))
            return;
        // Add may hand back a different node than the one stored, so the result is put under the
        // key before it is recorded for removal.
        var newNode = node!.Add(key, b);
        ReplaceWithBindNode(key, newNode);
        if (newNode is IContextBind bound)
            binds.Add(bound);
    }
}
