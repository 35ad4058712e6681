using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.UI.Widgets;

namespace Sightline.Game.UI.Hud;

/// <summary>
/// A damage number that pops up at a world point and stays there on screen while the camera moves. Its animation
/// plays at once and calls <see cref="End"/> at its last frame; the HUD then parks it for the next hit.
/// </summary>
public sealed class DamageDisplay : Behaviour
{
    /// <summary>The animator state that plays when the number appears.</summary>
    public const string POP_STATE = "Pop";

    public NumberDisplay? numberDisplay;

    [NotSerialized] public HUDView? hudView;
    [NotSerialized] public bool isRunning;
    [NotSerialized] public Vector3 worldPos;

    private RectTransform? _rect;
    private Animator? _animator;

    public void Init(HUDView hud, int damage, Color color, Vector3 worldPos)
    {
        hudView = hud;
        this.worldPos = worldPos;
        _rect ??= GetComponent<RectTransform>();
        _animator ??= GetComponent<Animator>();
        if (numberDisplay != null)
        {
            numberDisplay.Init(Math.Max(damage, 0));
            numberDisplay.SetColor(color);
        }
        isRunning = true;
        Place();
        WidgetAnimation.Restart(_animator, POP_STATE);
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
        if (!isRunning)
            return;
        isRunning = false;
        if (hudView != null)
            hudView.ReleaseDamageDisplay(this);
        else
            Destroy(GameObject);
    }

    private void Place()
    {
        if (_rect != null && hudView != null)
            _rect.AnchoredPosition = hudView.WorldToHUDPosition(worldPos);
    }
}
