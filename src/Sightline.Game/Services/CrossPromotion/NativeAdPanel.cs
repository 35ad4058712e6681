/*
 * Fills the labels it has been given with a native ad's texts and registers itself with the ad,
 * when CrossPromoButton switches to showing one.
 */
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Host;

namespace Sightline.Game.Services.CrossPromotion;

/// <summary>The panel a promotion button shows for a native ad: its texts and the objects it registers for taps.</summary>
public sealed class NativeAdPanel : Behaviour
{
    public Text? advertiserName;
    public Text? socialContext;
    public Text? body;
    public Text? sponsored;
    public GameObject? mediaView;
    public GameObject? iconImage;
    public Button? callToActionButton;
    public GameObject? adChoices;

    public void Setup(NativeAd? ad)
    {
        // An item may carry no ad; the labels then keep their present texts.
        if (ad == null)
            return;
        ad.RegisterViewForInteraction(this);
        Set(advertiserName, ad.AdvertiserName);
        Set(socialContext, ad.SocialContext);
        Set(body, ad.Body);
        Set(sponsored, ad.SponsoredTranslation);
        // The caption is a text below the button; without a button or caption, Set receives null
        // and does nothing.
        Set(callToActionButton?.GetComponentInChildren<Text>(), ad.CallToAction);
    }

    private static void Set(Text? text, string value)
    {
        if (text != null)
            text.Value = value;
    }
}
