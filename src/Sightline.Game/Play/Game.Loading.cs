/*
 * Takes the game from one level to the next in a coroutine and sets the new level up for play.
 * Starting, advancing and resetting all lead to LoadLevel, which reads the navigation data, loads
 * the scene beside the old one, finds its Level, unloads the old scene and only then runs
 * InitLevel. Each step reports failure as a problem text, null meaning success, and a broken level
 * is skipped or ends the run. InitLevel works on curLevel, so that field must be set first. The
 * current scene and level name are recorded only once setup has succeeded.
 */
using System.Collections;
using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Characters.Roles;
using Sightline.Game.Contexts;
using Sightline.Game.Play;
using Sightline.Geometry.Serialization;
using Vantry;

namespace Sightline.Game;

/// <summary>Level changes: loading a level's data and scene, unloading the old one, and setting the level up.</summary>
public partial class Game
{
    public const string LEVEL_PATH = "Levels/";

    private static bool HasApp => GameApplication.HasInstance;

    /// <summary>
    /// HasApp is tested first, so the application object is touched only when there is one. Without
    /// it, as in tests or tools, there is no list and levels are reloaded by name.
    /// </summary>
    private static bool HasLevelList => HasApp && GameApplication.Instance.HasLevelList();

    /// <summary>The boot's last step: the first unplayed level behind the splash, then the HUD.</summary>
    public IEnumerator Startup()
    {
        // With an application but no unplayed level there is nothing to load, so the end-of-game
        // view comes up and no HUD is shown.
        if (HasApp && !GameApplication.Instance.HasUnplayedLevel())
        {
            ShowEndGame();
            yield break;
        }
        BeginLevel();
        // LoadLevel runs as its own coroutine, so this one polls the state each frame until the
        // level is set up. IDLE alone does not prove failure; it counts only once _loading is
        // false too.
        while (state is not (State.INTRO or State.OUTRO or State.RUN))
        {
            // A level set where nothing loads ends on the end-of-game view instead.
            if (state == State.IDLE && !_loading)
                yield break;
            yield return null;
        }
        ShowHUD();
        // BeginLevel loads with showStartLevel false, so the start display is left to this point,
        // after the HUD is up. A level that opens with an elevator is in INTRO here and gets no
        // start display from this method.
        if (state == State.RUN)
            ShowStartLevel();
        yield return GameHooks.WaitForViews();
    }

    public void BeginLevel()
    {
        attemptCount = 0;
        if (!HasLevelList)
            return;
        GameApplication.Instance.BeginLevel();
        StartLoading(false);
    }

    public void NextLevel(bool showStartLevel)
    {
        // A second load started now would work on the same curLevel and _curScene as the running
        // one, so the request is dropped.
        if (state == State.LOADING)
            return;
        attemptCount = 0;
        if (!HasLevelList)
            return;
        // A replay does not move the level list on: it is left instead, after the attempt count
        // has been cleared.
        if (IsReplaying)
        {
            LeaveReplay();
            return;
        }
        GameApplication.Instance.NextLevel();
        StartLoading(showStartLevel);
    }

    public void ResetLevel(bool showStartLevel)
    {
        if (state == State.LOADING)
            return;
        // Counted before the ad, once per accepted reset. CanSkip compares this count with
        // SKIP_ATTEMPT_COUNT, and BeginLevel and NextLevel set it back to zero.
        attemptCount++;
        ShowInterstitial(() => ResetLevelInternal(showStartLevel));
    }

    /// <summary>
    /// Runs when the interstitial reports that it is finished, or at once when ads are bypassed.
    /// Without a level list the last level that was set up is loaded again by name, and a failure
    /// is not skipped because there is no next level to turn to.
    /// </summary>
    private void ResetLevelInternal(bool showStartLevel)
    {
        if (HasLevelList)
            StartLoading(showStartLevel);
        else if (curLevel != null && !string.IsNullOrEmpty(_curLevelName))
            StartCoroutine(LoadLevel(_curLevelName, showStartLevel, skipBroken: false));
    }

    /// <summary>
    /// True from the start of LoadLevel until after its final ResumeGame. Startup reads it to tell
    /// a load that has ended in IDLE from one still under way.
    /// </summary>
    private bool _loading;
    private string _curLevelName = "";
    /// <summary>
    /// The scene of the level in play. It is null from the moment the old scene is unloaded until
    /// the new level has been set up.
    /// </summary>
    private Scene? _curScene;

    /// <summary>
    /// The name is read here, so callers must move the level list on before calling.
    /// </summary>
    private void StartLoading(bool showStartLevel)
        => StartCoroutine(LoadLevel(GameApplication.Instance.GetLevelName(), showStartLevel, skipBroken: true));

    /// <summary>
    /// Loads a level over several frames. A level whose data or scene is missing or damaged is logged and, when
    /// the level list is in use, skipped for the next one (without marking it done); when none is left the
    /// end-of-game view is shown.
    /// </summary>
    public IEnumerator LoadLevel(string name, bool showStartLevel, bool skipBroken)
    {
        _loading = true;
        // Both ways out of the loop below are breaks that lead to the ResumeGame at the end, which
        // pairs with this pause however many levels are skipped.
        PauseGame();
        SetState(State.LOADING);
        GameHooks.BeginScreenMoment();
        while (true)
        {
            LevelNavigationData? data = null;
            Scene? scene = null;
            var problem = ReadLevelData(name, out data);
            if (problem == null)
            {
                // Loading additively keeps the old level in place until the new scene has proved
                // to hold a Level.
                var op = SceneManager.LoadSceneAsync(data!.SceneName, LoadSceneMode.Additive);
                while (!op.IsDone)
                    yield return null;
                if (op.Error != null)
                    problem = $"its scene \"{data.SceneName}\" did not load: {op.Error}";
                else
                    scene = FindNewScene(data.SceneName);
            }
            Level? level = null;
            if (problem == null)
            {
                level = FindLevel(scene);
                if (level == null)
                    problem = $"its scene \"{data!.SceneName}\" holds no Level object";
            }
            if (problem == null)
            {
                if (_curScene != null)
                    yield return UnloadLevel(_curScene);
                // Cleared before setup, so that a failure in TryInitLevel does not leave a
                // reference to a scene already unloaded.
                _curScene = null;
                curLevel = level;
                problem = TryInitLevel(data!);
            }
            // Tested again because TryInitLevel may have just set the problem.
            if (problem == null)
            {
                _curScene = scene;
                _curLevelName = name;
                SceneManager.SetActiveScene(scene!);
                // The screens of the last moment (win, lose, what was opened over them) go with it.
                GameHooks.CloseEarlierScreens();
                if (gameCamera != null)
                {
                    gameCamera.SetActive(true);
                    gameCamera.SetBackgroundColor(backgroundColor);
                }
                if (curLevel!.elevatorIn != null)
                {
                    SetState(State.INTRO);
                }
                else
                {
                    SetState(State.RUN);
                    if (showStartLevel)
                        ShowStartLevel();
                }
                break;
            }
            Logger.Error($"Level \"{name}\" can't be played: {problem}");
            // The local level is non-null only if it was also made current. A failure in setup
            // therefore clears curLevel, while one in reading or loading leaves an older level
            // where it is.
            if (curLevel == level)
                curLevel = null;
            if (scene != null)
                yield return UnloadLevel(scene);
            // The order matters: SkipLevel moves the list on, so it is asked only when skipping is
            // allowed and a list exists. After a true answer the next name is read and the loop
            // starts over.
            if (!skipBroken || !HasLevelList || !GameApplication.Instance.SkipLevel())
            {
                Logger.Error("No level left that can be played");
                SetState(State.IDLE);
                GameHooks.CloseEarlierScreens();
                ShowEndGame();
                break;
            }
            name = GameApplication.Instance.GetLevelName();
        }
        ResumeGame();
        _loading = false;
    }

    // A scene whose objects can't be set up (no player template, a weapon the data lacks) is a broken level
    // like a missing file: it is reported and skipped rather than left half made with the game paused.
    private string? TryInitLevel(LevelNavigationData data)
    {
        try
        {
            InitLevel(data);
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Setup may have stopped halfway, so the player and both enemy lists are emptied
            // before LoadLevel unloads the scene their objects were made for.
            player = null;
            enemies.Clear();
            activeEnemies.Clear();
            return "it could not be set up: " + e.Message;
        }
    }

    /// <summary>
    /// Returns null on success, otherwise the end of a sentence that LoadLevel puts into its log
    /// line. The name is checked before it becomes part of a resource path.
    /// </summary>
    private static string? ReadLevelData(string name, out LevelNavigationData? data)
    {
        data = null;
        if (!LevelNames.IsValid(name))
            return "it has no plain level name";
        var bytes = Resources.LoadBytes(LEVEL_PATH + name);
        if (bytes == null)
            return $"its data file \"{LEVEL_PATH + name}\" is missing";
        try
        {
            data = LevelNavigationData.Read(name, bytes);
            return null;
        }
        catch (IOException e)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// When a level is reset, two scenes of the same name are loaded at this point. Leaving out
    /// _curScene makes sure the freshly loaded one is returned and not the one about to be
    /// unloaded.
    /// </summary>
    private Scene? FindNewScene(string sceneName)
    {
        var scenes = SceneManager.LoadedScenes;
        for (var i = scenes.Count - 1; i >= 0; i--)
        {
            if (scenes[i].Name == sceneName && scenes[i] != _curScene)
                return scenes[i];
        }
        return null;
    }

    /// <summary>
    /// Shared scratch list. Its users clear it before filling and finish reading before any yield,
    /// so its contents must not be relied on across frames.
    /// </summary>
    private static readonly List<GameObject> RootBuffer = new();

    /// <summary>
    /// Gives the first Level found in root order. A null scene also gives null, which LoadLevel
    /// reports as a scene without a Level.
    /// </summary>
    private static Level? FindLevel(Scene? scene)
    {
        if (scene == null)
            return null;
        RootBuffer.Clear();
        scene.GetRootGameObjects(RootBuffer);
        foreach (var root in RootBuffer)
        {
            var level = root.GetComponentInChildren<Level>(true);
            if (level != null)
                return level;
        }
        return null;
    }

    private static IEnumerator UnloadLevel(Scene scene)
    {
        RootBuffer.Clear();
        scene.GetRootGameObjects(RootBuffer);
        // Switching the roots off takes the old level out of play at once, a frame before the
        // unload is requested. The caller waits on this coroutine, so the next setup starts only
        // after the unload is done.
        foreach (var root in RootBuffer)
            root.SetActive(false);
        yield return null;
        var op = SceneManager.UnloadSceneAsync(scene);
        while (!op.IsDone)
            yield return null;
    }

    /// <summary>Sets the loaded level up: grid, navigation, the player, the enemies, the pickups, the counters.</summary>
    public void InitLevel(LevelNavigationData data)
    {
        var level = curLevel;
        if (level == null)
            return;
        StopActionMusic();
        StartCalmMusic();
        levelTime = 0f;
        reviveCoinCost = Context.Root.GetValueOrElse("revive_coin_cost", 0);
        reviveCoinCostAdd = Context.Root.GetValueOrElse("revive_coin_cost_add", 0);
        reviveCoinCostAddInc = Context.Root.GetValueOrElse("revive_coin_cost_add_inc", 0);
        // Drag, tap and target state from the previous level would otherwise act on the new one.
        isDragging = hasValidTargetPosition = needCheckTouch = tapPending = false;
        lockEnemy = null;
        level.game = this;
        SetGameSpeed(1f);
        slowMotionTime = 0f;
        isInSlowMotion = false;
        isGoingToElevator = false;
        numPendingVisuals = 0;

        width = level.width;
        height = level.height;
        player = null;
        if (level.playerPlacement != null)
            player = CreateCharacter(level.playerPlacement, level.objectRoot)?.GetComponent<Player>();
        // TryInitLevel catches this and turns it into a problem text, so the level is treated as
        // broken.
        if (player == null)
            throw new InvalidOperationException($"Level \"{level.levelName}\" made no player: its player placement names no player template.");
        playerRadius = player.radius;
        AttachPathRibbon(player);

        // One bit per cell in a flat array. A level of 10 by 20 has 200 bits, so indices 0 to 199
        // are accepted and a blocked cell numbered 200 is ignored.
        collisionGrid = new System.Collections.BitArray(width * height);
        foreach (var cell in data.BlockedCells)
        {
            if (cell >= 0 && cell < collisionGrid.Length)
                collisionGrid[cell] = true;
        }
        level.GetComponentInChildren<LevelFloor>()?.BuildCaps(collisionGrid, width, height);
        pathFinder = data.PathFinder;
        visibilityChecker = data.VisibilityChecker;

        if (HasApp && GameApplication.Instance.playerLevels.Count > 0)
            player.Init(this, GameApplication.Instance.GetPlayerLevelData());
        else
            player.Init(this);
        gameCamera?.Init(width, height, player.GetPosition3D());

        totalEnemy = totalEnemyHealth = numEnemyKilled = 0;
        enemies.Clear();
        activeEnemies.Clear();
        if (level.enemyPlacements != null)
        {
            // The factory removes each placement it uses, so walk a copy.
            foreach (var placement in ChildrenOf(level.enemyPlacements))
            {
                if (!placement.GameObject.ActiveSelf)
                    continue;
                // Both overrides are read before CreateCharacter, which destroys the placement
                // object that carries them. Without them the enemy gets level 1 and an empty
                // behaviour name.
                var enemyLevel = placement.GetComponent<EnemyOverrideLevel>()?.level ?? 1;
                var behaviourName = placement.GetComponent<EnemyOverrideBehaviour>()?.behaviourName;
                var enemy = CreateCharacter(placement, level.objectRoot)?.GetComponent<Enemy>();
                // A placement that yields no Enemy is left out of the lists and totals, so it
                // cannot count towards progress.
                if (enemy == null)
                    continue;
                enemy.Init(this, enemyLevel, behaviourName ?? "");
                enemy.SetPlayer(player);
                enemies.Add(enemy);
                activeEnemies.Add(enemy);
                player.AddEnemy(enemy);
                totalEnemy++;
                totalEnemyHealth += enemy.GetMaxHealth();
            }
            Destroy(level.enemyPlacements.GameObject);
        }
        numEnemyKilled = 0;
        enemyHealth = totalEnemyHealth;
        if (level.pickupPlacements != null)
        {
            foreach (var placement in ChildrenOf(level.pickupPlacements))
            {
                if (placement.GameObject.ActiveSelf)
                    CreatePickup(placement, level.objectRoot);
            }
            Destroy(level.pickupPlacements.GameObject);
        }

        var levelName = HasLevelList ? GameApplication.Instance.GetLevelName() : level.levelName;
        if (HasLevelList)
            GameHooks.SendEvent?.Invoke($"level_attempts_{GameApplication.Instance.GetLevelIndex()}", levelName);
        CheckRewardedAds();
        if (HasLevelList)
            WriteLevelName(levelName);
        // Comes after the player and enemies are made, since the needs are gathered from their
        // weapons and coins.
        PreparePools();
        Context.Root["num_enemy_killed"] = 0;
        Context.Root["total_enemy"] = totalEnemy;
        Context.Root["weapon_type"] = player.GetWeaponType() ?? "";
        SetAttackMove(false);
        // On a level change the HUD may already be up and is bound to the new player and enemies
        // here. During Startup, ShowHUD is called only after the load.
        if (Hud != null)
        {
            InitHud();
            SetupHealthBars();
        }
    }

    private readonly Dictionary<GameObject, int> _poolNeeds = new();

    /// <summary>
    /// Readies the copies the level's fight throws out (projectiles, flashes, sparks, coins), so that play takes
    /// them from the pools instead of building them.
    /// </summary>
    public void PreparePools()
    {
        _poolNeeds.Clear();
        player?.weapon?.AddPoolNeeds(_poolNeeds);
        foreach (var enemy in enemies)
        {
            enemy.weapon?.AddPoolNeeds(_poolNeeds);
            enemy.AddCoinNeeds(_poolNeeds);
        }
        foreach (var (template, count) in _poolNeeds)
            Characters.PrefabPool.Prewarm(template, count);
    }

    /// <summary>"lvl_name", and its type and index split at the first "_" ("level_03": "level" and "03").</summary>
    public static void WriteLevelName(string levelName)
    {
        Context.Root["lvl_name"] = levelName;
        // Only the first "_" splits: "boss_fire_02" gives the type "boss" and the index "fire_02".
        // A name without one becomes the type as a whole, with the number 0 as index.
        var cut = levelName.IndexOf('_');
        if (cut >= 0)
        {
            Context.Root["lvl_type"] = levelName[..cut];
            WriteAnyKind("lvl_index", levelName[(cut + 1)..]);
        }
        else
        {
            Context.Root["lvl_type"] = levelName;
            WriteAnyKind("lvl_index", 0);
        }
    }

    // "lvl_index" is text for "level_03" and the number 0 for "tutorial": a list mixing both kinds of names
    // must not fail on the leaf's kind, so the leaf is made anew when the kind changes.
    private static void WriteAnyKind(string key, ContextVariant value)
    {
        try
        {
            Context.Root[key] = value;
        }
        catch (ContextTypeMismatchException)
        {
            Context.Root.RemoveKey(key);
            Context.Root[key] = value;
        }
    }

    public const string PATH_RIBBON_TEMPLATE = "Prefabs/GamePath";

    // A player template without its own ribbon gets the game's, so every walk is drawn.
    private static void AttachPathRibbon(Player walker)
    {
        if (walker.pathDisplay != null)
            return;
        var template = Resources.Load<GameObject>(PATH_RIBBON_TEMPLATE);
        // A missing template leaves the player without a ribbon, and the level still goes on.
        if (template == null)
            return;
        var ribbon = Instantiate(template, walker.Transform);
        walker.pathDisplay = ribbon.GetComponent<PathDisplay>();
    }

    /// <summary>
    /// Copies the direct children in order, so that destroying placements during the walk cannot
    /// shift the indices.
    /// </summary>
    private static List<Transform> ChildrenOf(Transform parent)
    {
        var list = new List<Transform>(parent.ChildCount);
        for (var i = 0; i < parent.ChildCount; i++)
            list.Add(parent.GetChild(i));
        return list;
    }
}
