using Sightline.Engine;
using Sightline.Engine.UI;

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

    /// <summary>The template the view was made from ("UI/Views/Win"); set by the manager.</summary>
    [NotSerialized] public string templatePath = "";

    /// <summary>The screen moment the view was opened for (see <see cref="UIManager.BeginMoment"/>).</summary>
    [NotSerialized] public int moment;

    /// <summary>A pop of this view has been asked for or is under way: it is leaving and takes no input.</summary>
    [NotSerialized] public bool isClosing;

    // Member of its layer's stack: from the end of its push to the start of its pop.
    [NotSerialized] internal bool inStack;

    private GameObject? _inputShield;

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

    /// <summary>
    /// Whether the view belongs to the moment of play it was opened for (a level's start, win or loss) and so
    /// closes when the game moves on. Views that stay for the whole game (the HUD, the splash) answer false.
    /// </summary>
    public virtual bool BelongsToMoment => true;

    /// <summary>The view is on its stack, not leaving and not animating: its buttons may act.</summary>
    public bool TakesInput() => inStack && !isClosing && !IsInAnimation();

    /// <summary>
    /// While the view shows, hides or is leaving, a clear shield over it swallows pointers, so a second click of
    /// a double click neither runs its buttons again nor falls through to what lies beneath.
    /// </summary>
    public void RefreshInputShield()
    {
        if (IsDestroyed)
            return;
        var block = !TakesInput();
        if (_inputShield == null)
        {
            if (!block)
                return;
            _inputShield = MakeInputShield();
        }
        if (_inputShield.ActiveSelf != block)
            _inputShield.SetActive(block);
        if (block && Transform.GetChild(Transform.ChildCount - 1) != _inputShield.Transform)
            _inputShield.Transform.SetAsLastSibling();
    }

    private GameObject MakeInputShield()
    {
        var go = new GameObject("InputShield");
        go.Transform.SetParent(Transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        rect.SizeDelta = System.Numerics.Vector2.Zero;
        go.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        return go;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        RefreshInputShield();
    }

    public virtual void PlayShowAnimation()
    {
        if (animator == null)
            return;
        animator.ResetTrigger(HIDE_TRIGGER);
        animator.SetTrigger(SHOW_TRIGGER);
        isInMenuTransision = true;
        RefreshInputShield();
    }

    public virtual void OnStartPlayingAnimShow() { }

    public virtual void OnEndPlayingAnimShow()
    {
        isInMenuTransision = false;
        RefreshInputShield();
    }

    public virtual void PlayHideAnimation()
    {
        if (animator == null)
            return;
        animator.ResetTrigger(SHOW_TRIGGER);
        animator.SetTrigger(HIDE_TRIGGER);
        isInMenuTransision = true;
        RefreshInputShield();
    }

    public virtual void OnStartPlayingAnimHide() { }

    public virtual void OnEndPlayingAnimHide()
    {
        isInMenuTransision = false;
        RefreshInputShield();
    }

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

    /// <summary>
    /// The view's own close (its close button): pops this view, with whatever was opened over it; nothing when it
    /// is already leaving. Overrides do their work, then call this.
    /// </summary>
    public virtual void OnClose() => UIManager.Instance.PopView(this, null);

    public bool IsActive() => GameObject.ActiveSelf;

    public void SetActive(bool active) => GameObject.SetActive(active);

    public void SetLayer(UILayer value) => layer = value;

    public UILayer GetLayer() => layer;

    public void Destroy() => Destroy(GameObject);
}
