using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.UI.Hud;

/// <summary>
/// A ring that closes in around a character to point it out (the locked enemy, the player at the start). Its
/// animation starts with the trigger "Start" and calls <see cref="End"/> at its last frame, which removes the ring
/// and then runs the callback.
/// </summary>
public sealed class NotifyCircle : Behaviour
{
    public const string START_TRIGGER = "Start";

    public Image? image;

    [NotSerialized] public HUDView? hudView;
    [NotSerialized] public Component? character;
    [NotSerialized] public bool isRunning;
    [NotSerialized] public Action? callback;

    private RectTransform? _rect;

    public void Init(HUDView hud, Color color, Component? character, Action? callback)
    {
        hudView = hud;
        this.character = character;
        this.callback = callback;
        _rect ??= GetComponent<RectTransform>();
        if (image != null)
            image.Color = color;
        isRunning = true;
        Place();
        WidgetAnimation.Fire(GetComponent<Animator>(), START_TRIGGER);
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
        var then = callback;
        callback = null;
        character = null;
        if (hudView != null)
            hudView.ReleaseNotifyCircle(this);
        else
            Destroy(GameObject);
        then?.Invoke();
    }

    private void Place()
    {
        if (_rect != null && hudView != null && Alive(character))
            _rect.AnchoredPosition = hudView.WorldToHUDPosition(HUDView.CenterOf(character!));
    }
}
