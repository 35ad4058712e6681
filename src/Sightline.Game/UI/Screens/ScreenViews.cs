using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.App;
using Sightline.Game.UI.Widgets;

namespace Sightline.Game.UI.Screens;

/// <summary>Small steps the level screens share: pushing a screen, texts with their sizers, button states.</summary>
public static class ScreenViews
{
    public const string SETTINGS_VIEW = "UI/Views/Settings";
    public const string BOOSTER_INFO_VIEW = "UI/Views/BoosterInfo";
    public const string PLAYER_INFO_VIEW = "UI/Views/PlayerInfo";

    public static void Push(string path, Action<UIView>? onLoaded = null)
        => UIManager.Instance.PushView(path, UILayer.FOREGROUND, onLoaded);

    /// <summary>Shows a number and lets the text's sizer fit the new width.</summary>
    public static void SetNumber(Text? text, int value)
    {
        if (text == null)
            return;
        text.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        text.GetComponent<TextSizer>()?.Refresh();
    }

    public static void SetText(Text? text, string value)
    {
        if (text != null)
            text.Value = value;
    }

    /// <summary>
    /// Shows a text of the current language in that language's font, as the template-bound labels do: a label's
    /// own Latin font has no Japanese, Chinese or Korean glyphs, so those characters would not show.
    /// </summary>
    public static void SetLocalizedText(Text? text, string value)
    {
        if (text == null)
            return;
        if (GameApplication.HasInstance && GameApplication.Instance.GetFont() is { } font)
            text.Font = font;
        text.Value = value;
    }

    public static void SetInteractable(Button? button, bool value)
    {
        if (button != null)
            button.Interactable = value;
    }

    public static bool IsInteractable(Button? button) => button != null && button.Interactable;

    public static int CoinCount => App.GameApplication.Instance.coinCount;
}
