namespace Sightline.Game.Play;

/// <summary>The lose screen: offers a revive for a coin price.</summary>
public interface IReviveOffer
{
    void Init(int reviveCoinCost);
}
