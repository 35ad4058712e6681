namespace Sightline.Game.Host;

/// <summary>The callbacks the ad network raises, all on the main thread: (ad unit) or (ad unit, error code).</summary>
public sealed class AdNetworkEvents
{
    public Action? SdkInitialized;
    public Action<AdFormat, string>? Loaded;
    public Action<AdFormat, string, int>? LoadFailed;
    public Action<AdFormat, string>? Displayed;
    public Action<AdFormat, string, int>? DisplayFailed;
    public Action<AdFormat, string>? Clicked;
    public Action<AdFormat, string>? Hidden;
    public Action<string>? RewardReceived;
}
