/*
 * Sets how text leaves accept writes and answer typed reads; numbers are parsed from the text on
 * each read and never stored.
 */
namespace Sightline.Game.Contexts;

public sealed class StringLeafKind : LeafKind<string?>
{
    public static readonly StringLeafKind Instance = new();

    public override string Name => "string";

    /// <summary>Accepts a text or absent text, stored as it is.</summary>
    public override bool TryAccept(in ContextVariant value, out string? data)
    {
        data = value.AsString;
        // The kind decides, not the null: an int or Empty value also leaves data null but is
        // refused, and ContextValue.Accept then throws.
        return value.IsString;
    }

    public override ContextVariant ToVariant(string? data) => ContextVariant.FromString(data);

    public override bool TryGetFloat(string? data, out float value)
    {
        if (data != null && ContextVariant.TryParseFloat(data, out value))
            return true;
        value = 0;
        return false;
    }

    public override bool TryGetInt(string? data, out int value)
    {
        if (data != null && ContextVariant.TryParseInt(data, out value))
            return true;
        value = 0;
        return false;
    }

    public override bool TryGetString(string? data, out string value)
    {
        // Absent text still succeeds, so GetValueOrElse gives "" here and not its fallback.
        value = data ?? "";
        return true;
    }

    /// <summary>
    /// Null and "" differ, so writing one over the other makes a bound leaf tell its listeners.
    /// </summary>
    public override bool Same(string? a, string? b) => string.Equals(a, b, StringComparison.Ordinal);

    public override ContextBoundValue<string?> CreateBound(string key, string? data) => new ContextBoundString(key, data);
}
