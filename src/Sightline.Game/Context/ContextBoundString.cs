/*
 * Gives a string leaf listeners, with StringLeafKind deciding whether a write counts as a change.
 */
namespace Sightline.Game.Contexts;

public sealed class ContextBoundString : ContextBoundValue<string?>
{
    public ContextBoundString(string key, string? value) : base(StringLeafKind.Instance, value) { }
}
