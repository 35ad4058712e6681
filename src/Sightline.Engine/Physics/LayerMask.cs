namespace Sightline.Engine.Physics;

/// <summary>
/// A set of layers as bits (layer n is bit n), and the table of layer names. The table starts with the
/// usual built-in names and can be changed with <see cref="SetLayerName"/>.
/// </summary>
public struct LayerMask
{
    public const int LayerCount = 32;
    private static readonly string[] Names = NewTable();

    public int Value;

    public LayerMask(int value) => Value = value;

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Contains(int layer) => layer >= 0 && layer < LayerCount && (Value & (1 << layer)) != 0;

    /// <summary>The layer of that name, or -1.</summary>
    public static int NameToLayer(string layerName)
    {
        ArgumentNullException.ThrowIfNull(layerName);
        if (layerName.Length == 0)
            return -1;
        for (var i = 0; i < LayerCount; i++)
        {
            if (Names[i] == layerName)
                return i;
        }
        return -1;
    }

    /// <summary>The name of a layer; empty when it has none.</summary>
    public static string LayerToName(int layer) =>
        layer is >= 0 and < LayerCount ? Names[layer] : throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0..31.");

    /// <summary>The mask of the named layers; unknown names are left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = name == null ? -1 : NameToLayer(name);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Names (or with null or "" un-names) a layer. A name belongs to one layer at a time.</summary>
    public static void SetLayerName(int layer, string? name)
    {
        if (layer is < 0 or >= LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0..31.");
        name ??= "";
        if (name.Length > 0)
        {
            var owner = NameToLayer(name);
            if (owner >= 0 && owner != layer)
                throw new ArgumentException($"The layer name '{name}' already names layer {owner}.", nameof(name));
        }
        Names[layer] = name;
    }

    /// <summary>Puts the built-in names back and forgets the others.</summary>
    public static void ResetNames()
    {
        var fresh = NewTable();
        Array.Copy(fresh, Names, LayerCount);
    }

    private static string[] NewTable()
    {
        var names = new string[LayerCount];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }

    public override readonly string ToString() => $"LayerMask(0x{Value:X8})";
}
