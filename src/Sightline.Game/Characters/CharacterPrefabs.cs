using Sightline.Engine;

namespace Sightline.Game.Characters;

/// <summary>Object templates under "Prefabs/" that characters and weapons put into the level.</summary>
public static class CharacterPrefabs
{
    public const string ROOT = "Prefabs/";

    /// <summary>The template "Prefabs/" + path, or none when there is no such template.</summary>
    public static GameObject? Get(string path) => string.IsNullOrEmpty(path) ? null : Resources.Load<GameObject>(ROOT + path);
}
