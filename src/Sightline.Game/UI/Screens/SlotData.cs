using Sightline.Engine.UI;

namespace Sightline.Game.UI.Screens;

/// <summary>One reel of the start screen: its entries' icons and booster names; the reel stops on the last.</summary>
public sealed class SlotData
{
    public Sprite?[] sprites = Array.Empty<Sprite?>();
    public string[] names = Array.Empty<string>();

    /// <summary>The caption of the booster the reel stops on.</summary>
    public string finalText = "";

    public string FinalName => names.Length > 0 ? names[^1] : "";
}
