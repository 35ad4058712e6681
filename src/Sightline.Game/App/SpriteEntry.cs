/*
 * Pairs a sprite with the case-sensitive name SpriteMap.Init indexes it under.
 */
using Sightline.Engine.UI;

namespace Sightline.Game.App;

public sealed class SpriteEntry
{
    public string name = "";
    public Sprite? sprite;
}
