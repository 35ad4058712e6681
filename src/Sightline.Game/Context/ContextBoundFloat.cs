/*
 * Gives a float leaf listeners, with FloatLeafKind deciding whether a write counts as a change.
 */
namespace Sightline.Game.Contexts;

public sealed class ContextBoundFloat : ContextBoundValue<float>
{
    public ContextBoundFloat(string key, float value) : base(FloatLeafKind.Instance, value) { }
}
