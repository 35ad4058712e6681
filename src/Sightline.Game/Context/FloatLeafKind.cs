/*
 * Supplies the rules for float leaves: a write must already be of the float kind, while reads can
 * convert to int or text.
 */
namespace Sightline.Game.Contexts;

public sealed class FloatLeafKind : LeafKind<float>
{
    public static readonly FloatLeafKind Instance = new();

    public override string Name => "float";

    public override bool TryAccept(in ContextVariant value, out float data)
    {
        // AsFloat is 0 for other kinds, so a refused int 3 leaves 0 in data.
        data = value.AsFloat;
        return value.IsFloat;
    }

    public override ContextVariant ToVariant(float data) => ContextVariant.FromFloat(data);

    public override bool TryGetFloat(float data, out float value)
    {
        value = data;
        return true;
    }

    public override bool TryGetInt(float data, out int value)
    {
        // The cast truncates toward zero: 2.9 gives 2.
        value = (int)data;
        return true;
    }

    public override bool TryGetString(float data, out string value)
    {
        value = ContextVariant.FormatFloat(data);
        return true;
    }

    public override ContextBoundValue<float> CreateBound(string key, float data) => new ContextBoundFloat(key, data);
}
