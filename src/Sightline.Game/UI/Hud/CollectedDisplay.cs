using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.App;
using Sightline.Game.UI.Screens;

namespace Sightline.Game.UI.Hud;

/// <summary>The caption over a picked-up item ("Damage up"), shown with the trigger "Run" and emptied at the end.</summary>
public sealed class CollectedDisplay : Behaviour
{
    public const string RUN_TRIGGER = "Run";
    public const string OUTLINE_MATERIAL = "Outline";

    public Text? displayText;

    [NotSerialized] public HUDView? hudView;
    [NotSerialized] public bool isRunning;
    [NotSerialized] public Vector3 worldPos;

    private RectTransform? _rect;

    public void Init(HUDView hud)
    {
        hudView = hud;
        _rect = GetComponent<RectTransform>();
    }

    public void Begin(Vector3 worldPos, string text)
    {
        isRunning = true;
        if (displayText != null)
        {
            ScreenViews.SetLocalizedText(displayText, text ?? "");
            // A dark edge keeps the caption readable over the grey floor.
            displayText.Material = GameApplication.HasInstance ? GameApplication.Instance.GetFontMaterial(OUTLINE_MATERIAL) : null;
        }
        this.worldPos = worldPos;
        Place();
        WidgetAnimation.Fire(GetComponent<Animator>(), RUN_TRIGGER);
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
        isRunning = false;
    }

    private void Place()
    {
        if (_rect != null && hudView != null)
            _rect.AnchoredPosition = hudView.WorldToHUDPosition(worldPos);
    }
}
