/*
 * Supplies the rules for int leaves: a write must be of the int kind, while int, float and text
 * reads of the stored number succeed.
 */
namespace Sightline.Game.Contexts;

public sealed class IntLeafKind : LeafKind<int>
{
    public static readonly IntLeafKind Instance = new();

    public override string Name => "int";

    public override bool TryAccept(in ContextVariant value, out int data)
    {
        // A float 3 is refused, not converted, and leaves 0 in data.
        data = value.AsInt;
        return value.IsInt;
    }

    public override ContextVariant ToVariant(int data) => ContextVariant.FromInt(data);

    public override bool TryGetFloat(int data, out float value)
    {
        // Large ints can lose digits here: 16777217 reads as 16777216.
        value = data;
        return true;
    }

    public override bool TryGetInt(int data, out int value)
    {
        value = data;
        return true;
    }

    public override bool TryGetString(int data, out string value)
    {
        value = ContextVariant.FormatInt(data);
        return true;
    }

    public override ContextBoundValue<int> CreateBound(string key, int data) => new ContextBoundInt(key, data);
}
