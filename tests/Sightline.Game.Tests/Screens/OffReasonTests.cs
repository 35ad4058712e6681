using Sightline.Game.UI.Screens;

namespace Sightline.Game.Tests.Screens;

/// <summary>A button that is off says why only when the player lacks something: coins or a loaded video.</summary>
public sealed class OffReasonTests
{
    [Theory]
    [InlineData("coins", false, 30, 40, true, "coins")]  // short of the price
    [InlineData("coins", false, 40, 40, true, null)]     // can pay: off for another moment (a reel spinning)
    [InlineData("coins", true, 30, 40, true, null)]      // on: nothing to say
    [InlineData("video", false, 0, 40, false, "video")]  // no video loaded
    [InlineData("video", false, 0, 40, true, null)]      // a video is loaded but one is playing
    public void The_reason_shows_only_for_what_the_player_lacks(string kind, bool interactable, int coins, int price, bool hasVideo, string? expected)
    {
        Assert.Equal(expected, OffReason.ReasonFor(kind, interactable, coins, price, hasVideo));
    }
}
