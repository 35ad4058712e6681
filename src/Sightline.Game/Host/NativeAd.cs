namespace Sightline.Game.Host;

/// <summary>
/// Stand-in for one native ad of the native-ad network: it loads after <see cref="NativeAdNetwork.LoadSeconds"/>
/// (or fails, by the network's fill rate) and carries made-up texts. Registrations are kept for tests.
/// </summary>
public sealed class NativeAd
{
    public NativeAd(string placementId) => PlacementId = placementId;

    public string PlacementId { get; }
    public bool IsLoaded { get; internal set; }
    public bool IsDestroyed { get; private set; }
    public string AdvertiserName { get; internal set; } = "";
    public string SocialContext { get; internal set; } = "";
    public string Body { get; internal set; } = "";
    public string SponsoredTranslation { get; internal set; } = "Sponsored";
    public string CallToAction { get; internal set; } = "";
    public object? RegisteredView { get; private set; }

    public Action? Loaded;
    public Action<string>? Failed;
    public Action? MediaDownloaded;
    public Action? Impression;
    public Action? Clicked;

    public bool IsValid() => IsLoaded && !IsDestroyed;

    public void RegisterViewForInteraction(object view) => RegisteredView = view;

    public void LoadAd() => NativeAdNetwork.Load(this);

    public void Destroy() => IsDestroyed = true;
}
