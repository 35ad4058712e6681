/*
 * Pairs an int with IntLeafKind as a plain leaf; the key is not kept.
 */
namespace Sightline.Game.Contexts;

public sealed class ContextInt : ContextValue<int>
{
    public ContextInt(string key, int value) : base(IntLeafKind.Instance, value) { }
}
