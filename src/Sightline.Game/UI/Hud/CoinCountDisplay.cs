using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Contexts;

namespace Sightline.Game.UI.Hud;

/// <summary>
/// "+N coins" over the player while coins come in. One run may take several coins: each restarts the animation
/// and updates the number, and the level counts the whole run as one pending visual, so the win waits for it.
/// </summary>
public sealed class CoinCountDisplay : Behaviour
{
    public const string RUN_TRIGGER = "Run";
    public const string TEXT_TEMPLATE = "[/s.COIN_EARNED]";

    public Text? displayText;

    [NotSerialized] public HUDView? hudView;
    [NotSerialized] public bool isRunning;
    [NotSerialized] public Component? target;

    private RectTransform? _rect;

    public void Init(HUDView hud)
    {
        hudView = hud;
        _rect = GetComponent<RectTransform>();
    }

    public void Begin(Component target, int value)
    {
        var scratch = Context.Scratch;
        scratch.SetData("coin_earned", value);
        if (displayText != null)
        {
            Screens.ScreenViews.SetLocalizedText(displayText, scratch.Process(TEXT_TEMPLATE));
            displayText.Material = App.GameApplication.HasInstance ? App.GameApplication.Instance.GetFontMaterial(CollectedDisplay.OUTLINE_MATERIAL) : null;
        }
        this.target = target;
        Place();
        WidgetAnimation.Fire(GetComponent<Animator>(), RUN_TRIGGER);
        if (!isRunning)
        {
            isRunning = true;
            GameOf()?.AddPendingVisual();
        }
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (isRunning)
            Place();
    }

    /// <summary>Animation event at the last frame.</summary>
    public void End()
    {
        if (displayText != null)
            displayText.Value = "";
        target = null;
        if (!isRunning)
            return;
        isRunning = false;
        GameOf()?.RemovePendingVisual();
    }

    private Game? GameOf() => hudView?.game ?? Game.Instance;

    private void Place()
    {
        if (_rect != null && hudView != null && Alive(target))
            _rect.AnchoredPosition = hudView.WorldToHUDPosition(HUDView.CenterOf(target!));
    }
}
