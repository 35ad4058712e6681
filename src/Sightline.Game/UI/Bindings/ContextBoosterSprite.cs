using Sightline.Game.App;
using Sightline.Engine.UI;

namespace Sightline.Game.UI.Bindings;

/// <summary>A booster's icon by the booster's name.</summary>
public class ContextBoosterSprite : ContextSpriteBinding
{
    protected override Sprite? GetSprite(GameApplication app, string? name) => app.GetBoosterSprite(name);
}
