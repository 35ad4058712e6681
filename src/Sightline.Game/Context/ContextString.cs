/*
 * Pairs a string, possibly null, with StringLeafKind as a plain leaf; the key is not kept.
 */
namespace Sightline.Game.Contexts;

public sealed class ContextString : ContextValue<string?>
{
    public ContextString(string key, string? value) : base(StringLeafKind.Instance, value) { }
}
