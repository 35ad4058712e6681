/*
 * Turns the typed adds that SetLeaf chooses between into one AddNodeValue call with a fresh leaf,
 * so a subclass decides only where a node goes. Updating an existing leaf in place goes through
 * TryUpdate instead.
 */
namespace Sightline.Game.Contexts;

/// <summary>A container that makes plain typed leaves for its Add…Value operations.</summary>
public abstract class ContextContainer : Context
{
    protected ContextContainer(string key) : base(key) { }

    public override void AddStringValue(string key, string? value) => AddNodeValue(key, new ContextString(key, value));

    public override void AddIntValue(string key, int value) => AddNodeValue(key, new ContextInt(key, value));

    public override void AddFloatValue(string key, float value) => AddNodeValue(key, new ContextFloat(key, value));

    public override void AddAnyValue(string key, object? value) => AddNodeValue(key, new ContextAny(key, value));
}
