/*
 * Gives an untyped leaf listeners, with AnyLeafKind deciding whether a write counts as a change.
 */
namespace Sightline.Game.Contexts;

public sealed class ContextBoundAny : ContextBoundValue<object?>
{
    public ContextBoundAny(string key, object? value) : base(AnyLeafKind.Instance, value) { }
}
