/*
 * Holds the event names as compile-time strings, so the code that sends an event refers to a
 * constant and does not repeat the text. MaxMediation, for example, passes the names of displayed,
 * clicked and closed ads to its Track method, which hands them to TrackingManager.SendEvent
 * unchanged. Renaming a constant touches only code, while editing its value changes the name under
 * which the event is reported.
 */
namespace Sightline.Game.Services;

/// <summary>The names of the analytics events.</summary>
public static class EventsDef
{
    public const string IMPRESSION_INTERSTITIAL = "impression_interstitial";
    public const string IMPRESSION_BANNER = "impression_banner";
    /// <summary>
    /// The text does not always mirror the constant's name: this one ends in "_video", so copy the
    /// value, not the identifier, when matching reported events.
    /// </summary>
    public const string IMPRESSION_REWARDED = "impression_rewarded_video";
    public const string CLICKED_BANNER = "clicked_banner";
    public const string CLICKED_INTERSTITAL = "clicked_interstitial";
    public const string LOADED_INTERSTITAL = "loaded_interstitial";
    public const string LOADED_REWARDED_VIDEO = "loaded_rewarded_video";
    public const string LOADED_BANNER = "loaded_banner";
    public const string CLOSED_INTERSTITIAL = "closed_interstitial";
    public const string CLOSED_REWARDED_VIDEO = "closed_rewarded_video";
    public const string CLICKED_REWARDED_VIDEO = "clicked_rewarded_video";
    public const string REFRESHING_BANNER = "refreshing_banner";
    /// <summary>
    /// Sent by MaxMediation when the network reports a reward, separately from the video's
    /// impression and closing events.
    /// </summary>
    public const string REWARD_RECEIVED = "video_reward_received";
    public const string REWARDED_AVAILABILITY = "video_reward_availability";
    public const string OPEN = "open";
    public const string LOADING_START = "loading_start";
    public const string LOADING_END = "loading_end";
    public const string LEVEL_ATTEMPTS = "level_attempts";
    public const string COMPLETED_LEVEL = "completed_level";
    public const string IAP_INITIALIZATION_SUCCESS = "iap_initialization_success";
    public const string IAP_INITIALIZATION_FAILED = "iap_initialization_failed";
    public const string IAP_RESTORE_PURCHASE = "iap_restore_purchase";
    public const string IAP_BUY_PACK = "iap_buy_pack";
    public const string IAP_SUCCESS_PAYMENT = "iap_success_payment";
    public const string IAP_FAILED_PAYMENT = "iap_failed_payment";
    public const string FACEBOOK_INVITE_FRIENDS = "invite_friends";
    public const string FACEBOOK_LOGIN = "fb_login";
    public const string FACEBOOK_LOGOUT = "fb_logout";
    public const string CLICKED_CROSS_PROMO = "clicked_cross_promo";
    public const string IMPRESSION_CROSS_PROMO = "impression_cross_promo";
    public const string PRESS_UPDATEGAME_BUTTON = "press_update_button";
    /// <summary>
    /// The value carries a platform prefix that the constant's name does not show.
    /// </summary>
    public const string PRESS_RATING = "android_rating";
}
