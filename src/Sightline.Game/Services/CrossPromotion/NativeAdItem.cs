using Sightline.Game.Host;

namespace Sightline.Game.Services.CrossPromotion;

/// <summary>A native ad kept ready: new, in use on a button, or done.</summary>
public sealed class NativeAdItem
{
    public NativeAdItem(NativeAd? ad) => this.ad = ad;

    public readonly NativeAd? ad;
    public int status;

    public void BeginUse()
    {
        if (status == 0)
            status = 1;
    }

    public void EndUse() => status = 2;
    public bool IsNew => status == 0;
    public bool IsDone => status == 2;
    public bool CheckValid() => status == 0 && (ad == null || ad.IsValid());
    public void Destroy() => ad?.Destroy();
}
