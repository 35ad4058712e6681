using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.App;

/// <summary>A named set of icons ("SpriteMaps/Booster", "SpriteMaps/Gun").</summary>
public sealed class SpriteMap : ScriptableObject
{
    public SpriteEntry[] entries = Array.Empty<SpriteEntry>();

    [NotSerialized]
    public Dictionary<string, Sprite?>? map;

    /// <summary>Builds the lookup; a later entry with the same name replaces an earlier one.</summary>
    public void Init()
    {
        map = new Dictionary<string, Sprite?>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            if (entry != null)
                map[entry.name] = entry.sprite;
        }
    }

    /// <summary>The icon under <paramref name="name"/>, or null for an empty or unknown name.</summary>
    public Sprite? GetSprite(string? name)
    {
        if (map == null)
            Init();
        if (string.IsNullOrEmpty(name))
            return null;
        return map!.TryGetValue(name, out var sprite) ? sprite : null;
    }
}
