using System.Text.Json;

namespace Sightline.Engine;

public static partial class Resources
{
    private static readonly Dictionary<(string Root, string Path, string Kind), object> Cache = new();
    private static readonly Dictionary<Type, Func<string, object?>> Loaders = new();

    /// <summary>
    /// An asset by path without extension, loaded once and cached: a template (GameObject, or a component type
    /// for the template root's component), a record (a ScriptableObject type), or a kind with a registered loader.
    /// Null when there is no such asset; <see cref="TemplateException"/> when it is broken.
    /// </summary>
    public static T? Load<T>(string path) where T : class => (T?)Load(path, typeof(T));

    public static object? Load(string path, Type type)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(type);
        path = path.Replace('\\', '/');
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type))
        {
            var template = LoadTemplate(path);
            if (template == null || type == typeof(GameObject))
                return template;
            return template.GetComponent(type);
        }
        if (typeof(ScriptableObject).IsAssignableFrom(type))
        {
            var record = Cached(path, "record", () => ReadRecord(path, type));
            return record != null && type.IsInstanceOfType(record) ? record : null;
        }
        if (Loaders.TryGetValue(type, out var exact))
            return Cached(path, type.FullName!, () => exact(path));
        foreach (var (kind, loader) in Loaders)
        {
            if (type.IsAssignableFrom(kind))
                return Cached(path, kind.FullName!, () => loader(path));
        }
        throw new ArgumentException($"Resources cannot load {type.Name} assets: register a loader for them.", nameof(type));
    }

    /// <summary>Adds a kind of asset (images, sounds...) that Load and template fields can ask for.</summary>
    public static void RegisterLoader<T>(Func<string, T?> loader) where T : class
    {
        ArgumentNullException.ThrowIfNull(loader);
        Loaders[typeof(T)] = loader;
    }

    /// <summary>Forgets every loaded asset; the next Load reads the file again.</summary>
    public static void ClearCache()
    {
        Cache.Clear();
        BuildList.Forget();
    }

    /// <summary>
    /// Lets go of assets nothing uses; ends at the coming frame end. Loaded templates and records stay cached:
    /// records are shared state (event channels) that must stay one object per path for the whole run.
    /// </summary>
    public static AsyncOperation UnloadUnusedAssets() => Runtime.World.CompleteAtFrameEnd();

    internal static T? Cached<T>(string path, string kind, Func<T?> load) where T : class
    {
        var key = (Root, path, kind);
        if (Cache.TryGetValue(key, out var hit))
            return (T)hit;
        var value = load();
        if (value != null)
            Cache[key] = value;
        return value;
    }

    private static readonly HashSet<string> TemplatesBeingRead = new(StringComparer.Ordinal);

    private static GameObject? LoadTemplate(string path) => Cached(path, "template", () =>
    {
        var text = LoadText(path);
        if (text == null)
            return null;
        // A template that places itself, directly or through others, would never finish reading.
        if (!TemplatesBeingRead.Add(path))
            throw new TemplateException(path, "", "the template contains itself (through \"template\" or \"$asset\").");
        try
        {
            var roots = TemplateReader.Read(path, text);
            if (roots.Count != 1)
                throw new TemplateException(path, "", $"a template has one top-level object, this file has {roots.Count}.");
            return roots[0];
        }
        finally
        {
            TemplatesBeingRead.Remove(path);
        }
    });

    private static ScriptableObject? ReadRecord(string path, Type requested)
    {
        var text = LoadText(path);
        if (text == null)
            return null;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, TemplateReader.Options);
        }
        catch (JsonException e)
        {
            throw new TemplateException(path, "", $"not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
        using (doc)
        {
            var top = doc.RootElement;
            if (top.ValueKind != JsonValueKind.Object)
                throw new TemplateException(path, "", "a record file holds one JSON object.");
            Type? type = requested;
            if (top.TryGetProperty("$type", out var typeName))
            {
                if (typeName.ValueKind != JsonValueKind.String)
                    throw new TemplateException(path, "$type", "must be a type name.");
                try
                {
                    type = TypeResolver.Resolve(typeName.GetString()!, requested) ?? TypeResolver.Resolve(typeName.GetString()!);
                }
                catch (System.Reflection.AmbiguousMatchException e)
                {
                    throw new TemplateException(path, "$type", e.Message, e);
                }
                if (type == null || !typeof(ScriptableObject).IsAssignableFrom(type))
                    throw new TemplateException(path, "$type", $"'{typeName.GetString()}' is not a loaded record type.");
            }
            if (type.IsAbstract)
                throw new TemplateException(path, "$type", $"{type.Name} is abstract: name the record's type in \"$type\".");
            var record = (ScriptableObject)Activator.CreateInstance(type, nonPublic: true)!;
            record.Name = System.IO.Path.GetFileName(path);
            var binder = new FieldBinder(path, Array.Empty<GameObject>());
            foreach (var p in top.EnumerateObject())
            {
                if (p.Name == "$type")
                    continue;
                var member = MemberPlan.For(type).Find(p.Name) ??
                             throw new TemplateException(path, p.Name, $"'{p.Name}' is not a field or settable property of {type.Name}.");
                member.Set(record, binder.Convert(p.Value, member.Type, null, p.Name, 0));
            }
            try
            {
                record.InvokeOnEnable();
            }
            catch (InvalidOperationException e)
            {
                throw new TemplateException(path, "", e.Message, e);
            }
            return record;
        }
    }
}
