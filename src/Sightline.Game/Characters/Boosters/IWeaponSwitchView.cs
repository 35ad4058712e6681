namespace Sightline.Game.Characters.Boosters;

/// <summary>The screen that offers the player a found gun in place of the one carried.</summary>
public interface IWeaponSwitchView
{
    void Init(string currentWeaponType, string gunType);
}
