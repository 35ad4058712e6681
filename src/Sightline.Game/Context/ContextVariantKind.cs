namespace Sightline.Game.Contexts;

/// <summary>What a <see cref="ContextVariant"/> holds.</summary>
public enum ContextVariantKind : byte
{
    Empty,
    Int,
    Float,
    String,
    Object,
}
