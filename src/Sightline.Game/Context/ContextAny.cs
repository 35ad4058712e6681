/*
 * Pairs any object with AnyLeafKind as a plain leaf; the key is not kept.
 */
namespace Sightline.Game.Contexts;

public sealed class ContextAny : ContextValue<object?>
{
    public ContextAny(string key, object? value) : base(AnyLeafKind.Instance, value) { }
}
