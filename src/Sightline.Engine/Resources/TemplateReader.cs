/*
 * Turns the JSON text of a template or scene asset into a list of game objects. Read parses the
 * text and calls Build for each top-level object; Build calls itself for children and AddComponent
 * for components, which queues each "fields" value in _pending. Once the whole tree stands, Read
 * walks that queue and lets the FieldBinder set the values. A reader serves one Read call, and its
 * binder shares the _roots list. Content the reader refuses ends in a TemplateException that names
 * the asset and the place.
 */
using System.Text.Json;

namespace Sightline.Engine;

/// <summary>
/// Reads a template or scene file into template objects (outside any scene, no hooks run). The file is one
/// object, or {"objects": [...]} for several top-level objects. Objects are built first and fields bound after,
/// so references may point anywhere in the file.
/// </summary>
internal sealed class TemplateReader
{
    /// <summary>
    /// Build throws on a key outside this set, so a misspelt key is reported instead of ignored. A
    /// new key has to be added here as well as handled in Build. Matching is case-sensitive: "Name"
    /// is refused.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "active", "layer", "tag", "position", "rotation", "scale", "template", "components", "children",
    };

    private static readonly HashSet<string> ComponentKeys = new(StringComparer.Ordinal) { "type", "enabled", "fields" };

    /// <summary>
    /// MaxDepth also bounds Build's recursion: each child level takes two JSON levels, an array and
    /// an object, so at most 32 objects nest before parsing fails.
    /// </summary>
    internal static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    private readonly string _asset;
    private readonly List<GameObject> _roots = new();
    /// <summary>
    /// The elements point into the parsed JsonDocument, so they must be bound before it is
    /// disposed.
    /// </summary>
    private readonly List<(Component Component, JsonElement Fields, string Where)> _pending = new();
    private readonly FieldBinder _binder;

    private TemplateReader(string asset)
    {
        _asset = asset;
        // The binder gets the list itself while it is still empty and sees the roots added later;
        // the list must be filled, not replaced.
        _binder = new FieldBinder(asset, _roots);
    }

    /// <summary>Larger files are refused rather than read: no template or scene of the game comes near this.</summary>
    public const int MaxChars = 16 * 1024 * 1024;

    public static List<GameObject> Read(string asset, string json)
    {
        // Counts UTF-16 characters, not bytes, and comes before parsing, so an oversized text
        // costs no parse.
        if (json.Length > MaxChars)
            throw new TemplateException(asset, "", $"the file is larger than {MaxChars / (1024 * 1024)} MB.");
        var reader = new TemplateReader(asset);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            // JsonException counts lines from zero, hence the + 1.
            throw new TemplateException(asset, "", $"not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
        using (doc)
        {
            var top = doc.RootElement;
            if (top.ValueKind != JsonValueKind.Object)
                throw new TemplateException(asset, "", "the file must hold one object or {\"objects\": [...]}.");
            // Without "objects" the top element is itself the one object, and its place starts out
            // empty.
            if (top.TryGetProperty("objects", out var objects))
            {
                if (objects.ValueKind != JsonValueKind.Array)
                    throw new TemplateException(asset, "objects", "must be an array of objects.");
                var i = 0;
                foreach (var o in objects.EnumerateArray())
                    reader._roots.Add(reader.Build(o, null, $"objects[{i++}]"));
            }
            else
                reader._roots.Add(reader.Build(top, null, ""));

            // Still inside the using block, because the queued elements are unreadable after
            // disposal. The queue runs parents before their children, in file order.
            foreach (var (component, fields, where) in reader._pending)
                reader._binder.BindMembers(component, fields, component.GameObject, where);
        }
        return reader._roots;
    }

    /// <summary>
    /// Makes one object with everything below it. Only top-level callers use the result; a child is
    /// held by its parent through LinkParent.
    /// </summary>
    private GameObject Build(JsonElement e, Transform? parent, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Fail(where, "an object must be a JSON object.");
        foreach (var p in e.EnumerateObject())
        {
            if (!ObjectKeys.Contains(p.Name))
                throw Fail(where, $"unknown key '{p.Name}' (known: {string.Join(", ", ObjectKeys)}).");
        }
        var name = e.TryGetProperty("name", out var n) ? String(n, where + ".name") : null;
        // Places grow from this label: a third root named Door gives "objects[2] 'Door'", and its
        // first child starts as "objects[2] 'Door'.children[0]".
        var label = Join(where, name ?? "object");

        GameObject go;
        if (e.TryGetProperty("template", out var templatePath))
        {
            var path = String(templatePath, label + ".template");
            GameObject? template;
            try
            {
                template = Resources.Load<GameObject>(path);
            }
            catch (TemplateException inner)
            {
                // Wrapped again so the message names both this asset and the broken template it
                // refers to.
                throw Fail(label + ".template", $"the template \"{path}\" is broken: {inner.Message}", inner);
            }
            if (template == null)
                throw Fail(label + ".template", $"there is no template \"{path}\".");
            // The overrides below go to this copy, not to the loaded template.
            go = Cloner.CloneTree(template, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));
            if (name != null)
                go.Name = name;
        }
        else
            go = new GameObject(name ?? "GameObject", scene: null);

        if (parent != null)
            go.Transform.LinkParent(parent);

        var t = go.Transform;
        // A key that is left out keeps the value the new object or the template copy already has.
        if (e.TryGetProperty("position", out var pos))
            t.LocalPosition = (System.Numerics.Vector3)_binder.Convert(pos, typeof(System.Numerics.Vector3), null, label + ".position", 0)!;
        if (e.TryGetProperty("rotation", out var rot))
            t.LocalRotation = (System.Numerics.Quaternion)_binder.Convert(rot, typeof(System.Numerics.Quaternion), null, label + ".rotation", 0)!;
        if (e.TryGetProperty("scale", out var scale))
            t.LocalScale = (System.Numerics.Vector3)_binder.Convert(scale, typeof(System.Numerics.Vector3), null, label + ".scale", 0)!;
        if (e.TryGetProperty("layer", out var layer))
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number; it
            // returns false for 2.5, so fractions are refused too.
            if (layer.ValueKind != JsonValueKind.Number || !layer.TryGetInt32(out var l) || l < 0 || l > 31)
                throw Fail(label + ".layer", $"a layer is a whole number 0..31, found {layer.GetRawText()}.");
            go.Layer = l;
        }
        if (e.TryGetProperty("tag", out var tag))
            go.Tag = String(tag, label + ".tag");

        if (e.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array)
                throw Fail(label + ".components", "must be an array.");
            var i = 0;
            foreach (var c in components.EnumerateArray())
                AddComponent(go, c, $"{label}.components[{i++}]");
        }
        // Children are added beside those a template copy brought along; they are not matched by
        // name.
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
                throw Fail(label + ".children", "must be an array.");
            var i = 0;
            foreach (var c in children.EnumerateArray())
                Build(c, t, $"{label}.children[{i++}]");
        }
        if (e.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw Fail(label + ".active", "must be true or false.");
            go.SetActive(active.GetBoolean());
        }
        return go;
    }

    private void AddComponent(GameObject go, JsonElement c, string where)
    {
        if (c.ValueKind != JsonValueKind.Object)
            throw Fail(where, "a component must be a JSON object with a \"type\".");
        foreach (var p in c.EnumerateObject())
        {
            if (!ComponentKeys.Contains(p.Name))
                throw Fail(where, $"unknown key '{p.Name}' (known: type, enabled, fields).");
        }
        if (!c.TryGetProperty("type", out var typeName))
            throw Fail(where, "a component needs a \"type\".");
        var name = String(typeName, where + ".type");
        Type? type;
        try
        {
            // The first search sees only components, so another type with the same short name
            // cannot make it ambiguous. The second merely tells "not a component" from "no such
            // type" in the errors below.
            type = TypeResolver.Resolve(name, typeof(Component)) ?? TypeResolver.Resolve(name);
        }
        catch (System.Reflection.AmbiguousMatchException e)
        {
            throw Fail(where + ".type", e.Message, e);
        }
        if (type == null)
            throw Fail(where + ".type", $"no type named '{name}' is loaded.");
        if (!typeof(Component).IsAssignableFrom(type))
            throw Fail(where + ".type", $"{type.FullName} is not a component.");
        where = $"{where} ({type.Name})";

        // On an instance of another template, a component of a type it already has is that one, with new values.
        var component = type == typeof(Transform) ? go.Transform : FindExact(go, type);
        // A type listed twice on one object also arrives here with a component found, so the
        // second entry changes the first one's.
        if (component == null)
        {
            try
            {
                component = go.AddComponent(type);
            }
            catch (ArgumentException e)
            {
                throw Fail(where, e.Message, e);
            }
        }
        if (c.TryGetProperty("enabled", out var enabled))
        {
            if (component is not Behaviour b || enabled.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw Fail(where + ".enabled", "only behaviours have \"enabled\", and it is true or false.");
            b.Enabled = enabled.GetBoolean();
        }
        if (c.TryGetProperty("fields", out var fields))
            _pending.Add((component, fields, where + ".fields"));
    }

    /// <summary>
    /// Compares exact types: a component of a derived type does not count as a match. The first
    /// match wins.
    /// </summary>
    private static Component? FindExact(GameObject go, Type type)
    {
        foreach (var c in go.Components)
        {
            if (c.GetType() == type)
                return c;
        }
        return null;
    }

    /// <summary>
    /// JSON null is refused like any other non-string, so the result is never null.
    /// </summary>
    private string String(JsonElement v, string where) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fail(where, $"expected a string, found {v.GetRawText()}.");

    // Every object's label holds its parents' names, so a long name is cut short in it: a name of 70 000
    // characters once made each of a scene's objects carry a 140 KB label (264 MB for one file).
    private static string Join(string where, string name)
    {
        const int shown = 40;
        // Names up to 48 characters stay whole; one of 49 becomes its first 40 plus "... (49
        // characters)". Only the label is cut, not the object's name.
        if (name.Length > shown + 8)
            name = name[..shown] + $"... ({name.Length} characters)";
        return string.IsNullOrEmpty(where) ? name : $"{where} '{name}'";
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Fail(...)" and the
    /// compiler knows the path ends there.
    /// </summary>
    private TemplateException Fail(string where, string problem, Exception? inner = null) => new(_asset, where, problem, inner);
}
