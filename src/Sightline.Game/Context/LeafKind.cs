namespace Sightline.Game.Contexts;

/// <summary>
/// The rules of one kind of leaf (int, float, text, any): which values it accepts and how it answers typed reads.
/// Plain and bound leaves of a kind share one instance, so both follow exactly the same rules.
/// </summary>
public abstract class LeafKind<T>
{
    public abstract string Name { get; }

    /// <summary>Converts a written value; false when the value is of another kind.</summary>
    public abstract bool TryAccept(in ContextVariant value, out T data);

    public abstract ContextVariant ToVariant(T data);

    public abstract bool TryGetFloat(T data, out float value);

    public abstract bool TryGetInt(T data, out int value);

    public abstract bool TryGetString(T data, out string value);

    /// <summary>The bound leaf of this kind holding <paramref name="data"/>.</summary>
    public abstract ContextBoundValue<T> CreateBound(string key, T data);

    public virtual bool Same(T a, T b) => EqualityComparer<T>.Default.Equals(a, b);
}
