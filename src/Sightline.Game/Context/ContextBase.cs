namespace Sightline.Game.Contexts;

/// <summary>
/// A node of the data tree. A node knows neither its key nor its parent; the same node may be held by views
/// after it has been replaced or removed.
/// </summary>
public abstract class ContextBase
{
    public virtual ContextVariant this[string key]
    {
        get => ContextVariant.Empty;
        set { }
    }

    public virtual ContextVariant Value
    {
        get => ContextVariant.Empty;
        set { }
    }

    public virtual ContextBase GetContextBase() => this;

    /// <summary>The node as a container, or null for a leaf.</summary>
    public virtual Context? GetContext() => null;

    public virtual IEnumerable<string>? Keys => null;

    public virtual Context? Exists(string? path) => null;

    public virtual Context? Exists(IEnumerable<string> keys) => null;

    /// <summary>Registers a listener at this node; answers the node that now holds the registration.</summary>
    public virtual ContextBase Add(string key, IContextBindable b) => this;

    public virtual ContextVariant GetRawValue(string key) => this[key];

    public virtual void AddStringValue(string key, string? value) { }
    public virtual void AddIntValue(string key, int value) { }
    public virtual void AddFloatValue(string key, float value) { }
    public virtual void AddAnyValue(string key, object? value) { }
    public virtual void AddNodeValue(string key, ContextBase node) { }

    public virtual bool TryGetValue(string key, out float value)
    {
        value = 0;
        return false;
    }

    public virtual bool TryGetValue(string key, out int value)
    {
        value = 0;
        return false;
    }

    public virtual bool TryGetValue(string key, out string value)
    {
        value = "";
        return false;
    }

    public abstract void TriggerRebind();

    public float GetValueOrElse(string path, float orElse) => TryGetValue(path, out float v) ? v : orElse;

    public int GetValueOrElse(string path, int orElse) => TryGetValue(path, out int v) ? v : orElse;

    public string GetValueOrElse(string path, string orElse) => TryGetValue(path, out string v) ? v : orElse;

    public string GetNonEmptyStringOrElse(string path, string orElse)
        => TryGetValue(path, out string v) && !string.IsNullOrEmpty(v) ? v : orElse;
}
