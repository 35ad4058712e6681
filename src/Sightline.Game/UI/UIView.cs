using Sightline.Engine;

namespace Sightline.Game.UI;

/// <summary>
/// The base of every screen. The manager creates it from its template, calls the hooks below as the view is
/// pushed, covered, uncovered and popped, and waits while <see cref="IsInAnimation"/> says a show or hide
/// animation runs. The default animations fire the animator's "Show" / "Hide" triggers; the template's
/// animation must end by calling <see cref="OnEndPlayingAnimShow"/> / <see cref="OnEndPlayingAnimHide"/>,
/// or the view stack waits for ever.
/// </summary>
public class UIView : Behaviour
{
    public const string SHOW_TRIGGER = "Show";
    public const string HIDE_TRIGGER = "Hide";

    /// <summary>The view covers the whole screen, so the views beneath it need not be shown.</summary>
    public bool isFullscreen;

    /// <summary>When covered or uncovered by a full-screen view: just deactivate / reactivate (true), or play the hide / show animation (false).</summary>
    public bool showDefault = true;

    [NotSerialized] public bool isInMenuTransision;

    [NotSerialized] public Animator? animator;

    [NotSerialized] public UILayer layer;

    public bool canClose = true;

    public bool CanClose
    {
        get => canClose;
        set => canClose = value;
    }

    protected override void Awake()
    {
        base.Awake();
        animator = GetComponent<Animator>();
    }

    public virtual bool IsInAnimation() => isInMenuTransision;

    public virtual void PlayShowAnimation()
    {
        if (animator == null)
            return;
        animator.ResetTrigger(HIDE_TRIGGER);
        animator.SetTrigger(SHOW_TRIGGER);
        isInMenuTransision = true;
    }

    public virtual void OnStartPlayingAnimShow() { }

    public virtual void OnEndPlayingAnimShow() => isInMenuTransision = false;

    public virtual void PlayHideAnimation()
    {
        if (animator == null)
            return;
        animator.ResetTrigger(SHOW_TRIGGER);
        animator.SetTrigger(HIDE_TRIGGER);
        isInMenuTransision = true;
    }

    public virtual void OnStartPlayingAnimHide() { }

    public virtual void OnEndPlayingAnimHide() => isInMenuTransision = false;

    /// <summary>The view's object exists and sits under its layer; its show animation comes next.</summary>
    public virtual void OnLoaded() { }

    /// <summary>The show animation of the pushed view has ended.</summary>
    public virtual void OnShown() { }

    /// <summary>The hide animation has ended; the object is destroyed right after.</summary>
    public virtual void OnUnloaded() { }

    /// <summary>The view became the top of its stack.</summary>
    public virtual void OnActivated() { }

    /// <summary>The view stopped being the top of its stack.</summary>
    public virtual void OnDeactivated() { }

    /// <summary>The view's own close (its close button): pops the top of the view's layer. Overrides do their work, then call this.</summary>
    public virtual void OnClose() => UIManager.Instance.PopView(layer, null);

    public bool IsActive() => GameObject.ActiveSelf;

    public void SetActive(bool active) => GameObject.SetActive(active);

    public void SetLayer(UILayer value) => layer = value;

    public UILayer GetLayer() => layer;

    public void Destroy() => Destroy(GameObject);
}
