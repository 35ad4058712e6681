/*
 * Fills promotion buttons and handles what follows from them: tracking events, pings, store pages
 * and the stock of native ads. UpdateButton picks the content, and the button then reads its
 * texture, name and grid back through the index getters, where -1 means the default promotion. A
 * tap comes back with the same index. Separately, Update clears out finished ads and requests new
 * ones, which UpdateButton hands to a button. The field nativeAdButton remembers which button
 * holds an ad, so that a second one is not given out beside it.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.App;
using Sightline.Game.Host;
using Sightline.Game.Services.Web;
using Vantry;

namespace Sightline.Game.Services.CrossPromotion;

public sealed partial class CrossPromo
{
    public bool HasDefaultCrossPromo() => defaultData.texture != null && defaultData.response != null;

    public bool HasCrossPromo() => cpData.Count > 0;

    /// <summary>
    /// Every index other than -1 is clamped, so a button that kept an index from a longer list
    /// still gets an entry: with 3 promotions, index 7 gives entry 2. The result is null just when
    /// the list is empty.
    /// </summary>
    private CrossPromoData? At(int index)
    {
        if (index == -1)
            return defaultData;
        return cpData.Count == 0 ? null : cpData[Math.Clamp(index, 0, cpData.Count - 1)];
    }

    public bool HasTexture(int index) => At(index)?.texture != null;

    public Texture2D? GetTexture(int index) => At(index)?.texture;

    public Vector2 GetGridSize(int index) => At(index)?.gridSize ?? Vector2.Zero;

    public string GetGameName(int index) => At(index)?.response?.name ?? "";

    public void UpdateButton(CrossPromoButton button, bool allowNativeAds)
    {
        ArgumentNullException.ThrowIfNull(button);
        var n = cpData.Count;
        if (n > 0)
        {
            // The list may have become shorter since the last call, so the stored position is
            // brought back into range first.
            var start = crossPromoIndex % n;
            for (var step = 0; step < n; step++)
            {
                var i = (start + step) % n;
                // An entry without a decoded banner is passed over. With n = 3, crossPromoIndex =
                // 2 and no texture at 2, the loop takes entry 0 and leaves crossPromoIndex at 1.
                if (cpData[i].texture == null)
                    continue;
                SendImpressionEvent(i);
                button.SetContent(i);
                crossPromoIndex = (i + 1) % n;
                return;
            }
        }
        // A button may take an ad if no button holds one or if it is the holder itself; others
        // fall through to the default.
        if (allowNativeAds && (nativeAdButton == null || nativeAdButton == button))
        {
            var item = nativeAdItems.FirstOrDefault(a => a.IsNew && a.CheckValid());
            if (item != null)
            {
                nativeAdButton = button;
                button.SetContent(item);
                return;
            }
        }
        if (HasDefaultCrossPromo())
            button.SetContent(-1);
        else
            button.Hide();
    }

    public void ClearActiveNativeAd()
    {
        // The slot is emptied first, and false keeps the button from taking another ad, so it
        // falls back to a promotion, the default or hiding.
        var button = nativeAdButton;
        nativeAdButton = null;
        if (button != null && Alive(button))
            UpdateButton(button, false);
    }

    public void ClearActiveNativeAdButton(CrossPromoButton button)
    {
        if (nativeAdButton == button)
            nativeAdButton = null;
    }

    public void OnCrossPromoTap(int index)
    {
        SendClickEvent(index);
        OpenStore(index);
    }

    public void SendImpressionEvent(int index) => SendPromoEvent(index, EventsDef.IMPRESSION_CROSS_PROMO, r => r.impressionLink);

    public void SendClickEvent(int index) => SendPromoEvent(index, EventsDef.CLICKED_CROSS_PROMO, r => r.clickedLink);

    private void SendPromoEvent(int index, string eventName, Func<Records.CrossPromoResponse, string> link)
    {
        // The default promotion is neither tracked nor pinged. The count check also guards the
        // next line, where At would give null for an empty list.
        if (index == -1 || cpData.Count == 0)
            return;
        var response = At(index)!.response!;
        if (TrackingManager.HasInstance && TrackingManager.Instance.GameInfo != null)
            TrackingManager.Instance.SendCrossPromoEvent(eventName, response.campaignId);
        var url = link(response);
        if (cpResponses != null && Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            // A ping: nobody waits for or reads the reply.
            var ping = new ServiceRequest(url, "GET") { Timeout = 5, MaxReplyBytes = 4096 };
            ping.SendWebRequest();
        }
    }

    public void OpenStore(int index)
    {
        var response = At(index)?.response;
        if (response == null)
            return;
        // For gives null when the id does not have the form of an application id, such as "game"
        // without a dot.
        var link = StoreLink.For(response.bundleId, response.campaignId);
        if (link == null)
        {
            Logger.Warning("A promoted game's id is not an application id; no store page opened: " + response.bundleId, TAG);
            return;
        }
        StoreLink.Open(link);
    }

    protected override void Update()
    {
        base.Update();
        if (!GameApplication.HasInstance || GameApplication.Instance.DisableNativeAds || !GameApplication.Instance.HasSetupAdNetworks())
            return;
        NativeAdNetwork.Update();
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = nativeAdItems.Count - 1; i >= 0; i--)
        {
            if (!nativeAdItems[i].IsDone)
                continue;
            nativeAdItems[i].Destroy();
            nativeAdItems.RemoveAt(i);
        }
        // Ads in use still count towards the limit, because an item stays in the list until it is
        // done.
        if (nativeAdItems.Count < NUM_NATIVE_AD_CACHE && !isRequestingNativeAd
            && Time.RealtimeSinceStartup - lastFinishRequestingNativeAdTime > NATIVE_AD_REQUEST_DELAY_TIME)
            RequestNativeAd();
    }

    private void RequestNativeAd()
    {
        isRequestingNativeAd = true;
        var ad = new NativeAd(nativeAdPlacementId);
        ad.RegisterViewForInteraction(this);
        ad.Loaded = () =>
        {
            Debug.Log("Native ad loaded and is " + (ad.IsValid() ? "valid" : "invalid") + ".");
            if (ad.IsValid())
                nativeAdItems.Add(new NativeAdItem(ad));
            else
                ad.Destroy();
            // Cleared for an invalid ad too, so the next attempt can start once the delay has
            // passed.
            isRequestingNativeAd = false;
            lastFinishRequestingNativeAdTime = Time.RealtimeSinceStartup;
        };
        ad.MediaDownloaded = () => Debug.Log("Native ad media downloaded");
        ad.Impression = () => Debug.Log("Native ad logged impression.");
        ad.Clicked = () => Debug.Log("Native ad clicked.");
        // A failed load leaves the request marked as running: no more native ads this run.
        ad.Failed = error => Debug.Log("Native ad failed to load with error: " + error);
        ad.LoadAd();
    }

    /// <summary>The screens' refresh of their promotion button: take back a native ad, then fill the button.</summary>
    public static void RefreshButton(GameObject buttonObject)
    {
        var promo = Create();
        var button = buttonObject.GetComponent<CrossPromoButton>() ?? buttonObject.AddComponent<CrossPromoButton>();
        // Must come before the fill: while another button holds the ad slot, UpdateButton would
        // not give this one an ad.
        promo.ClearActiveNativeAd();
        promo.UpdateButton(button, true);
    }
}
