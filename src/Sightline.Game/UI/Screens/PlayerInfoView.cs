using Sightline.Engine.UI;
using Sightline.Game.App;
using Sightline.Game.Contexts;

namespace Sightline.Game.UI.Screens;

/// <summary>The hero's level and the experience towards the next one.</summary>
public sealed class PlayerInfoView : UIView
{
    public const string XP_PROGRESS_TEMPLATE = "[/s.XP_PROGRESS]";

    public Text? xpProgressText;
    public Image? xpBarFill;

    // From the first frame drawn, in the language's font (its word for experience is no Latin text).
    public override void OnLoaded()
    {
        base.OnLoaded();
        var app = GameApplication.Instance;
        var scratch = Context.Scratch;
        scratch.SetData("xp_cur", app.GetPlayerLevelExp());
        scratch.SetData("xp_total", app.GetPlayerTotalLevelExp());
        ScreenViews.SetLocalizedText(xpProgressText, scratch.Process(XP_PROGRESS_TEMPLATE));
        if (xpBarFill != null)
            xpBarFill.FillAmount = app.GetPlayerLevelProgress();
    }

    public override void OnClose()
    {
        if (isClosing)
            return;
        ScreenSounds.Select();
        base.OnClose();
    }
}
