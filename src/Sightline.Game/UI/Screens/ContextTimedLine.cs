using Sightline.Engine.UI;
using Sightline.Game.UI.Bindings;

namespace Sightline.Game.UI.Screens;

/// <summary>
/// Shows its text only while its source (a constant or a key of the node, e.g. a booster's "duration") is above
/// zero: a booster that lasts the rest of the level has no "Lasts N s" line.
/// </summary>
public sealed class ContextTimedLine : ContextFloatComponent
{
    public Graphic? graphic;

    protected override void FindTarget() => graphic ??= GetComponent<Text>();

    protected override void Apply(float value)
    {
        if (graphic != null)
            graphic.Enabled = value > 0f;
    }
}
