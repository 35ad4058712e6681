/*
 * Pairs a float with FloatLeafKind as a plain leaf; the key is not kept.
 */
namespace Sightline.Game.Contexts;

public sealed class ContextFloat : ContextValue<float>
{
    public ContextFloat(string key, float value) : base(FloatLeafKind.Instance, value) { }
}
