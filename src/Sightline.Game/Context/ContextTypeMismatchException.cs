namespace Sightline.Game.Contexts;

/// <summary>A write tried to store a value of another kind in an existing leaf; the leaf keeps its value.</summary>
public sealed class ContextTypeMismatchException : InvalidOperationException
{
    public ContextTypeMismatchException(string leafKind, ContextVariant value)
        : base($"Type mismatch: cannot store a {value.Kind} value \"{value}\" in a {leafKind} leaf")
    {
        LeafKind = leafKind;
        Value = value;
    }

    public string LeafKind { get; }
    public ContextVariant Value { get; }
}
