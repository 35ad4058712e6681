using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Input;
using Sightline.Engine.UI;
using Sightline.Game.UI.Screens;
using Sightline.Game.Characters;
using Sightline.Game.Contexts;
using Sightline.Game.Play;
using Sightline.Game.UI.Bindings;
using Sightline.Game.UI.Widgets;

namespace Sightline.Game.UI.Hud;

/// <summary>
/// The in-level HUD on the foreground layer: the level progress bar, the reset, skip, stop, weapon and
/// attack-move controls, a screen cover, and the panels of the widgets that follow the world (health bars,
/// damage numbers, notify circles, the coin counter and the "collected" caption). A widget that follows the world
/// takes its place from <see cref="WorldToHUDPosition"/>: world → screen through the game camera → this view's
/// own rectangle.
/// </summary>
public sealed class HUDView : UIView, IGameHud
{
    /// <summary>Cover opacity change per second of real time.</summary>
    public const float COVER_ALPHA_SPEED = 1.0f;

    public LevelProgressBar? progressBar;
    public GameObject? resetButton;
    public GameObject? skipButton;
    public ContextToggle? attackButtonContext;
    public Transform? healthBarPanel;
    public GameObject? healthBarTemplate;
    public Transform? popupPanel;
    public GameObject? damageNumberTemplate;
    public GameObject? notifyCircleTemplate;
    public CollectedDisplay? collectedDisplay;
    public CoinCountDisplay? coinCountDisplay;
    public Image? cover;

    /// <summary>The container of the bottom buttons; raised above what covers the bottom of the window (the ad banner).</summary>
    public RectTransform? bottomControls;
    public TapMissMark? tapMissMark;

    [NotSerialized] public Color coverColor = Color.Black;
    [NotSerialized] public bool needCover;
    [NotSerialized] public float coverAlpha;
    [NotSerialized] public bool hasCover;
    [NotSerialized] public bool hasFullCover;
    [NotSerialized] public Game? game;

    private RectTransform? _rect;
    private HudWidgetPool<HealthBar>? _healthBars;
    private HudWidgetPool<DamageDisplay>? _damageNumbers;
    private HudWidgetPool<NotifyCircle>? _notifyCircles;
    private int _layoutFrame = -1;
    private RectLayout _layout;

    protected override void Awake()
    {
        base.Awake();
        _rect = GetComponent<RectTransform>();
    }

    // The pools are made on first use, from the templates and panels the view has by then.
    private HudWidgetPool<HealthBar> HealthBars => _healthBars ??= new HudWidgetPool<HealthBar>(healthBarTemplate, healthBarPanel);

    private HudWidgetPool<DamageDisplay> DamageNumbers => _damageNumbers ??= new HudWidgetPool<DamageDisplay>(damageNumberTemplate, popupPanel);

    private HudWidgetPool<NotifyCircle> NotifyCircles => _notifyCircles ??= new HudWidgetPool<NotifyCircle>(notifyCircleTemplate, popupPanel);

    /// <summary>The HUD stays from the first level to the last.</summary>
    public override bool BelongsToMoment => false;

    public override void OnLoaded()
    {
        base.OnLoaded();
        _rect = GetComponent<RectTransform>();
        collectedDisplay?.Init(this);
        coinCountDisplay?.Init(this);
        needCover = false;
        hasCover = false;
        hasFullCover = false;
        coverAlpha = 0f;
        if (cover != null)
        {
            coverColor = cover.Color;
            cover.GameObject.SetActive(false);
        }
    }

    public void Init(Game game)
    {
        this.game = game;
        progressBar?.SetProgress(game.GetProgress());
    }

    public void UpdateProgressBar(float progress, bool force)
    {
        if (progressBar == null)
            return;
        if (force)
            progressBar.SetProgress(progress);
        else
            progressBar.SetNextProgress(progress);
    }

    public void ShowResetButton(bool value)
    {
        if (resetButton != null)
            resetButton.SetActive(value);
    }

    // ---- health bars ----

    public HealthBar? CreateHealthBar()
    {
        var bar = HealthBars.Get();
        bar?.Init(this);
        return bar;
    }

    public void RemoveHealthBar(HealthBar healthBar)
    {
        if (Alive(healthBar))
            HealthBars.Release(healthBar);
    }

    /// <summary>Damage numbers ready per character of a level: a number lives under a second and a character is
    /// hit a few times a second at most.</summary>
    public const int DAMAGE_NUMBERS_PER_CHARACTER = 4;

    /// <summary>One bar for the player, then one for each enemy in placement order.</summary>
    public void SetupHealthBars(Game game)
    {
        PrewarmPopups(game.enemies.Count + 1);
        if (game.player != null)
            game.player.SetHealthBar(CreateHealthBar());
        foreach (var enemy in game.enemies)
        {
            if (enemy != null)
                enemy.SetHealthBar(CreateHealthBar());
        }
    }

    void IGameHud.RemoveHealthBar(Component healthBar)
    {
        if (healthBar is HealthBar bar)
            RemoveHealthBar(bar);
    }

    // ---- popups ----

    /// <summary>Readies the damage numbers, rings and edge markers of a level with <paramref name="characters"/> characters.</summary>
    public void PrewarmPopups(int characters)
    {
        DamageNumbers.Prewarm(characters * DAMAGE_NUMBERS_PER_CHARACTER);
        NotifyCircles.Prewarm(2);
        GetComponentInChildren<EnemyMarkerDisplay>(true)?.Reserve(characters);
    }

    public void DisplayDamage(int damage, Color color, Vector3 worldPos) =>
        DamageNumbers.Get()?.Init(this, damage, color, worldPos);

    public void DisplayNotifyCircle(Color color, Component character, Action? callback)
    {
        var circle = NotifyCircles.Get();
        if (circle != null)
            circle.Init(this, color, character, callback);
        else
            callback?.Invoke(); // without a ring the level must still go on
    }

    void IGameHud.ShowNotifyCircle(Component around, Color color, Action? onEnd) => DisplayNotifyCircle(color, around, onEnd);

    internal void ReleaseDamageDisplay(DamageDisplay display) => DamageNumbers.Release(display);

    internal void ReleaseNotifyCircle(NotifyCircle circle) => NotifyCircles.Release(circle);

    public void ShowCollectedDisplay(Vector3 worldPos, Context context)
    {
        var text = context.Process("[collectedText]");
        collectedDisplay?.Begin(worldPos, text);
    }

    void IGameHud.ShowCollectedDisplay(Vector3 worldPos, Context context, string path) => ShowCollectedDisplay(worldPos, context);

    public void ShowCoinCount(Component target, int value) => coinCountDisplay?.Begin(target, value);

    public void ShowUnreachable(Vector2 screen) => tapMissMark?.Show(GetHUDPosition(screen));

    // ---- placement ----

    /// <summary>A screen point (pixels, y up) in this view's own 2D coordinates, around its pivot.</summary>
    public Vector2 GetHUDPosition(Vector2 screenPos)
    {
        if (_rect == null)
            return screenPos;
        // PERF: dozens of widgets ask every frame; the view's layout is worked out once per frame.
        var frame = Time.FrameCount;
        if (frame != _layoutFrame)
        {
            _layout = _rect.Layout;
            _layoutFrame = frame;
        }
        return _layout.ToLocal(screenPos);
    }

    /// <summary>Where a world point shows in this view (through the game camera).</summary>
    public Vector2 WorldToHUDPosition(Vector3 worldPos)
    {
        var owner = game ?? Game.Instance;
        return GetHUDPosition(owner != null ? owner.WorldToScreenPoint(worldPos) : Vector2.Zero);
    }

    /// <summary>The point a ring or a counter centres on: a character's middle, else the object's position.</summary>
    public static Vector3 CenterOf(Component target) =>
        target is Character character ? character.GetCenterPosition3D() : target.Transform.Position;

    // ---- cover ----

    public void SetNeedCover(bool value) => needCover = value;

    public bool HasCover() => hasCover;

    public bool HasFullCover() => hasFullCover;

    protected override void Update()
    {
        base.Update();
        UpdateCover(Time.UnscaledDeltaTime);
        if (KeyboardInput.WasPressed(TextKey.Cancel))
            OnEscape();
        KeepControlsClearOfInset();
    }

    /// <summary>Escape over a running level opens the pause menu; over the pause menu it resumes.</summary>
    public void OnEscape()
    {
        var ui = UIManager.Instance;
        if (!ui.IsReady())
            return;
        var top = ui.PeekTopView(layer);
        if (top is PauseView pause)
            pause.OnResume();
        else if (IsOverPlay(top))
            OpenPause();
    }

    // Nothing but the HUD covers the level: the HUD itself, or a tutorial's hand and hint, which lie over it while
    // the level plays on.
    private bool IsOverPlay(UIView? top) => top == this || top is Screens.TutorialView;

    /// <summary>The pause button: the pause menu, while the level runs and nothing else is over the HUD.</summary>
    public void OpenPause()
    {
        var owner = game ?? Game.Instance;
        if (owner == null || !owner.IsRunning() || !IsOverPlay(UIManager.Instance.PeekTopView(layer)) || !UIManager.Instance.IsReady())
            return;
        GameHooks.Play("SFX_SELECT");
        UIManager.Instance.PushView(PauseView.PAUSE_VIEW, layer, null);
    }

    private float _appliedInset = -1f;

    /// <summary>Lifts the bottom buttons by the covered strip at the window's bottom (converted to this view's units).</summary>
    public void KeepControlsClearOfInset()
    {
        if (bottomControls == null || _rect == null)
            return;
        var screen = _rect.ScreenRect.Height;
        var local = _rect.Rect.Height;
        var inset = screen > 0f && local > 0f ? ScreenInsets.Bottom * local / screen : 0f;
        if (inset == _appliedInset)
            return;
        _appliedInset = inset;
        bottomControls.SizeDelta = new Vector2(bottomControls.SizeDelta.X, -inset);
        bottomControls.AnchoredPosition = new Vector2(bottomControls.AnchoredPosition.X, inset / 2f);
    }

    /// <summary>Fades the cover in while it is wanted and out once it is not.</summary>
    public void UpdateCover(float dt)
    {
        if (needCover)
        {
            if (hasFullCover)
                return;
            if (!hasCover)
            {
                hasCover = true;
                cover?.GameObject.SetActive(true);
            }
            coverAlpha += dt * COVER_ALPHA_SPEED;
            if (coverAlpha >= 1f)
            {
                coverAlpha = 1f;
                hasFullCover = true;
            }
        }
        else
        {
            if (!hasCover)
                return;
            hasFullCover = false;
            coverAlpha -= dt * COVER_ALPHA_SPEED;
            if (coverAlpha <= 0f)
            {
                coverAlpha = 0f;
                hasCover = false;
                cover?.GameObject.SetActive(false);
            }
        }
        if (cover != null)
            cover.Color = coverColor with { A = coverAlpha };
    }

    // ---- buttons ----

    public void ChangeWeapon() => (game ?? Game.Instance)?.ChangeWeapon();

    public void SetAttackMove(bool value) => (game ?? Game.Instance)?.SetAttackMove(value);

    public void Stop() => (game ?? Game.Instance)?.StopMove();

    public void ResetLevel()
    {
        GameHooks.Play("SFX_SELECT");
        (game ?? Game.Instance)?.ResetLevel(true);
    }

    public void NextLevel()
    {
        GameHooks.Play("SFX_SELECT");
        var current = game ?? Game.Instance;
        // A finished level played again skips nothing: Skip leads back to the level select, no video asked.
        if (Game.IsReplaying)
            current?.NextLevel(true);
        else
            current?.ShowRewardedVideo(NextLevelInternal, null);
    }

    public void NextLevelInternal()
    {
        var current = game ?? Game.Instance;
        current?.SendLevelEvent("skip_level");
        current?.NextLevel(true);
    }
}
