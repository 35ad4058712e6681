namespace Sightline.Game.Characters.Boosters;

/// <summary>A screen that describes one booster from its data path ("boosters." + name).</summary>
public interface IBoosterInfoView
{
    void Init(string path);
}
