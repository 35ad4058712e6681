using System.Collections;
using System.Numerics;
using Sightline.Engine;
using Sightline.Game.Contexts;
using Sightline.Game.Play;
using Sightline.Geometry.Navigation;
using Sightline.Geometry.Visibility;

// Game lives in the game's root namespace: every subsystem writes Game.Instance, and a class in a sub-namespace
// would lose to the namespace Sightline.Game in their name lookup.
namespace Sightline.Game;

/// <summary>
/// Runs play, one level at a time: loads the level's data and scene, builds its grid, path finder and visibility
/// checker, places the characters and pickups, and walks the level through its states (entry elevator, play,
/// exit elevator, win or loss). It also owns the game speed, the action music switch and the revive price.
/// </summary>
public partial class Game : Behaviour
{
    public enum State
    {
        IDLE = -1,
        LOADING = 0,
        INTRO = 1,
        INTRO_WAIT = 2,
        OUTRO = 3,
        RUN = 4,
        WINNING = 5,
        WIN = 6,
        LOSING = 7,
        LOSE = 8,
    }

    public const int SKIP_ATTEMPT_COUNT = 5;
    public const float REVIVE_PLAYER_INVINCIBLE_TIME = 2.0f;
    public const float VIEW_ENEMY_DISTANCE = 8.0f;
    public const float ACTION_DELAY_TIME = 2.5f;
    public const float KILL_SLOW_MOTION_TIME = 0.35f;

    /// <summary>Camera shakes (amplitude in world units, seconds): the hero hit, an enemy killed, the hero down.</summary>
    public static readonly (float amplitude, float duration) SHAKE_HIT = (0.12f, 0.18f);
    public static readonly (float amplitude, float duration) SHAKE_KILL = (0.2f, 0.22f);
    public static readonly (float amplitude, float duration) SHAKE_DEATH = (0.35f, 0.4f);

    public void ShakeCamera((float amplitude, float duration) shake) => gameCamera?.Shake(shake.amplitude, shake.duration);
    public const float SLOW_MOTION_SPEED = 0.65f;

    /// <summary>The running game; set when the game scene's object is created.</summary>
    public static Game? Instance => Alive(_instance) ? _instance : null;

    private static Game? _instance;

    /// <summary>Melee attacks are allowed (the remote configuration may switch them off).</summary>
    public static bool EnableMelee = true;

    public Color backgroundColor = new(0.1f, 0.12f, 0.16f);
    public GameCamera? gameCamera;
    public GameObject? target;

    [NotSerialized] public State state = State.IDLE;
    [NotSerialized] public Level? curLevel;
    [NotSerialized] public int width;
    [NotSerialized] public int height;
    [NotSerialized] public bool isGoingToElevator;
    [NotSerialized] public int numPendingVisuals;
    [NotSerialized] public int reviveCoinCost;
    [NotSerialized] public int reviveCoinCostAdd;
    [NotSerialized] public int reviveCoinCostAddInc;
    [NotSerialized] public float playerRadius;
    [NotSerialized] public BitArray collisionGrid = new(0);
    [NotSerialized] public PathFinder? pathFinder;
    [NotSerialized] public VisibilityChecker? visibilityChecker;
    [NotSerialized] public int enemyHealth;
    [NotSerialized] public int totalEnemyHealth;
    [NotSerialized] public int numEnemyKilled;
    [NotSerialized] public int totalEnemy;
    [NotSerialized] public int pauseCount;
    [NotSerialized] public float gameSpeed = 1f;
    [NotSerialized] public bool isInSlowMotion;
    [NotSerialized] public float slowMotionTime;
    [NotSerialized] public bool isInAction = true;
    [NotSerialized] public float actionDelayTimer;
    [NotSerialized] public IGameHud? hud;
    [NotSerialized] public bool hasRewardedAds;
    [NotSerialized] public bool controlEnabled = true;
    [NotSerialized] public int attemptCount;

    private Action? _rewardedLoaded;

    protected override void Awake()
    {
        base.Awake();
        _instance = this;
        Context.Init();
        pauseCount = 0;
        gameSpeed = 1f;
        state = State.IDLE;
        attackMove = false;
        controlEnabled = true;
        OnCreateFactory();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        UnregisterRewardedAds();
        if (_instance == this)
            _instance = null;
    }

    /// <summary>Builds the object factory tables; filled in by the factory part of the class.</summary>
    partial void OnCreateFactory();

    // ---- queries ----

    public bool IsRunning() => state == State.RUN;

    public bool IsInGame() => state is State.RUN or State.INTRO or State.OUTRO;

    public bool IsLoading() => state == State.LOADING;

    public PathFinder? GetPathFinder() => pathFinder;

    public VisibilityChecker? GetVisibilityChecker() => visibilityChecker;

    public BitArray GetCollisionGrid() => collisionGrid;

    public int GetWidth() => width;

    public int GetHeight() => height;

    public int GetCellIndex(int row, int col) => row * width + col;

    /// <summary>The grid bit of cell (x, y): true when blocked. Outside the grid answers false.</summary>
    public bool HasCell(int x, int y)
    {
        if (x < 0 || y < 0 || x >= width || y >= height)
            return false;
        return collisionGrid[GetCellIndex(y, x)];
    }

    /// <summary>Whether cell (col, row) is blocked; everything outside the grid counts as blocked.</summary>
    public bool IsBlocked(int col, int row)
        => col < 0 || row < 0 || col >= width || row >= height || collisionGrid[GetCellIndex(row, col)];

    // ---- game speed ----

    public void PauseGame()
    {
        pauseCount++;
        if (pauseCount == 1)
            Time.TimeScale = 0f;
    }

    public void ResumeGame()
    {
        var before = pauseCount;
        pauseCount--;
        if (before <= 1)
        {
            pauseCount = 0;
            Time.TimeScale = gameSpeed;
        }
    }

    public bool IsPaused() => pauseCount > 0;

    public void SetGameSpeed(float value)
    {
        gameSpeed = value;
        if (!IsPaused())
            Time.TimeScale = gameSpeed;
    }

    /// <summary>An enemy died while the player lives: slow the game for a moment of real time.</summary>
    public void SetKillSlowMotion()
    {
        isInSlowMotion = true;
        slowMotionTime = MathF.Max(slowMotionTime, KILL_SLOW_MOTION_TIME);
        SetGameSpeed(SLOW_MOTION_SPEED);
    }

    private void UpdateSlowMotion()
    {
        if (IsPaused() || !isInSlowMotion)
            return;
        slowMotionTime -= Time.UnscaledDeltaTime;
        if (slowMotionTime <= 0f)
        {
            slowMotionTime = 0f;
            isInSlowMotion = false;
            SetGameSpeed(1f);
        }
    }

    // ---- action music ----

    /// <summary>Something hostile is happening: the action music plays until a quiet spell.</summary>
    public void NotifyAction()
    {
        if (!isInAction)
        {
            isInAction = true;
            GameHooks.Play("BGM_ACTION");
        }
        actionDelayTimer = ACTION_DELAY_TIME;
    }

    private void StopActionMusic()
    {
        if (!isInAction)
            return;
        isInAction = false;
        calmMusic = CalmMusic;
        GameHooks.Play(calmMusic);
    }

    /// <summary>The music of quiet spells: the level's own (its look's), else the game's usual one.</summary>
    public string CalmMusic => curLevel is { music.Length: > 0 } level ? level.music : "BGM_NORMAL";

    // The calm music last started, so a new level of the same look keeps its music running.
    private string calmMusic = "";

    /// <summary>A level starts: its calm music plays unless it already does.</summary>
    private void StartCalmMusic()
    {
        if (calmMusic == CalmMusic)
            return;
        calmMusic = CalmMusic;
        GameHooks.Play(calmMusic);
    }

    private void UpdateActionMusic(float dt)
    {
        if (!isInAction)
            return;
        actionDelayTimer -= dt;
        if (actionDelayTimer <= 0f)
            StopActionMusic();
    }

    // ---- level progress ----

    public void DecreaseEnemyHealth(int damage)
    {
        enemyHealth = Math.Max(enemyHealth - damage, 0);
        UpdateHudProgress();
    }

    public float GetProgress() => totalEnemyHealth <= 0 ? 1f : 1f - (float)enemyHealth / totalEnemyHealth;

    public void ForceWin()
    {
        if (state == State.RUN)
            DecreaseEnemyHealth(enemyHealth);
    }

    public void AddPendingVisual() => numPendingVisuals++;

    public void RemovePendingVisual() => numPendingVisuals = Math.Max(numPendingVisuals - 1, 0);

    // ---- camera ----

    public Vector2 WorldToScreenPoint(Vector3 worldPos) => gameCamera != null ? gameCamera.WorldToScreenPoint(worldPos) : Vector2.Zero;
}
