using Sightline.Game.App;
using Sightline.Engine.UI;

namespace Sightline.Game.UI.Bindings;

/// <summary>A gun's icon by the gun's name.</summary>
public class ContextGunSprite : ContextSpriteBinding
{
    protected override Sprite? GetSprite(GameApplication app, string? name) => app.GetGunSprite(name);
}
