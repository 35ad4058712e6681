namespace Sightline.Game.Contexts;

/// <summary>A typed leaf. It keeps the kind it was created with for its whole life.</summary>
public abstract class ContextValue<T> : ContextBase
{
    public T data;

    protected ContextValue(LeafKind<T> kind, T value)
    {
        Kind = kind;
        data = value;
    }

    public LeafKind<T> Kind { get; }

    public override ContextVariant Value
    {
        get => Kind.ToVariant(data);
        set => data = Accept(value);
    }

    /// <summary>A leaf answers its own value whatever the key.</summary>
    public override ContextVariant GetRawValue(string key) => Kind.ToVariant(data);

    public override bool TryGetValue(string key, out float value) => Kind.TryGetFloat(data, out value);

    public override bool TryGetValue(string key, out int value) => Kind.TryGetInt(data, out value);

    public override bool TryGetValue(string key, out string value) => Kind.TryGetString(data, out value);

    /// <summary>The first listener turns the leaf into its bound form, which takes its place in the container.</summary>
    public override ContextBase Add(string key, IContextBindable b) => Kind.CreateBound(key, data).Add(key, b);

    public override void TriggerRebind() { }

    /// <summary>The written value converted to this leaf's kind, or a type-mismatch error.</summary>
    protected T Accept(in ContextVariant value)
    {
        if (!Kind.TryAccept(value, out var converted))
            throw new ContextTypeMismatchException(Kind.Name, value);
        return converted;
    }

    public override string ToString() => Value.ToString();
}
