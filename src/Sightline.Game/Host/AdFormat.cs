/*
 * Tells apart the ad kinds in AdNetwork's load keys and events.
 */
namespace Sightline.Game.Host;

public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}
