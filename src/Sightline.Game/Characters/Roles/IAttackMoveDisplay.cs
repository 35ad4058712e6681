namespace Sightline.Game.Characters.Roles;

/// <summary>A path ribbon with a second look for attack moves.</summary>
public interface IAttackMoveDisplay
{
    void SetAttackMove(bool value);
}
