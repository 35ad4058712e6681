using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Play;

namespace Sightline.Game.UI.Screens;

/// <summary>The request to rate the game, shown once at the rate level before the win screen.</summary>
public sealed class RateView : UIView, IClosingView
{
    public const string STORE_LINK = "market://details?id={0}";
    public const string RATING_EVENT = "android_rating";

    [NotSerialized] public Action? closeCallback { get; set; }

    public void SetCloseCallback(Action? action) => closeCallback = action;

    public void OnRate()
    {
        if (isClosing)
            return;
        Boot.Services.SendEvent(RATING_EVENT);
        Application.OpenURL(string.Format(System.Globalization.CultureInfo.InvariantCulture, STORE_LINK, Application.Identifier));
        OnClose();
    }

    /// <summary>Closes, then runs the callback: its push queues behind the close, so the win screen follows.</summary>
    public override void OnClose()
    {
        if (isClosing)
            return;
        base.OnClose();
        var then = closeCallback;
        closeCallback = null;
        then?.Invoke();
    }
}
