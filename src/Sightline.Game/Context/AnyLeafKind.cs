/*
 * Backs leaves that hold an arbitrary object: TryAccept takes whatever it is given, while the
 * typed reads refuse.
 */
namespace Sightline.Game.Contexts;

public sealed class AnyLeafKind : LeafKind<object?>
{
    public static readonly AnyLeafKind Instance = new();

    public override string Name => "any";

    public override bool TryAccept(in ContextVariant value, out object? data)
    {
        data = value.ToObject();
        return true;
    }

    public override ContextVariant ToVariant(object? data) => ContextVariant.FromObject(data);

    /// <summary>
    /// Fails even for a boxed number, since no conversion is tried; the int and string reads do the
    /// same.
    /// </summary>
    public override bool TryGetFloat(object? data, out float value)
    {
        value = 0;
        return false;
    }

    public override bool TryGetInt(object? data, out int value)
    {
        value = 0;
        return false;
    }

    public override bool TryGetString(object? data, out string value)
    {
        value = "";
        return false;
    }

    /// <summary>
    /// Type counts as well as value: a boxed 1 differs from a boxed 1f, and two nulls are the same.
    /// </summary>
    public override bool Same(object? a, object? b) => Equals(a, b);

    public override ContextBoundValue<object?> CreateBound(string key, object? data) => new ContextBoundAny(key, data);
}
