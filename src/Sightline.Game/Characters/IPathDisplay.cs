namespace Sightline.Game.Characters;

/// <summary>The ribbon on the ground that shows the path a character walks (the player's).</summary>
public interface IPathDisplay
{
    void Init(Character character);

    void UpdatePath();

    void Clear();
}
