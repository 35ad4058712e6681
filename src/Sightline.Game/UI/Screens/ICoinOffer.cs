namespace Sightline.Game.UI.Screens;

/// <summary>A screen that sells something for coins: what it costs now.</summary>
public interface ICoinOffer
{
    int CoinPrice { get; }
}
