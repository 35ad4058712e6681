/*
 * Gives an int leaf listeners, with IntLeafKind deciding whether a write counts as a change.
 */
namespace Sightline.Game.Contexts;

public sealed class ContextBoundInt : ContextBoundValue<int>
{
    public ContextBoundInt(string key, int value) : base(IntLeafKind.Instance, value) { }
}
