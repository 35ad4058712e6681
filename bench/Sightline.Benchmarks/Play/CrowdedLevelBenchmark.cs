using BenchmarkDotNet.Attributes;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Game.App;
using Sightline.Game.Contexts;
using Sightline.Game.Foundation;
using Sightline.Game.Play;
using Sightline.Game.UI;
using Sightline.Game.UI.Hud;
using Sightline.Geometry;
using Sightline.Game.UI.Screens;
using LevelGame = Sightline.Game.Game;

namespace Sightline.Benchmarks.Play;

/// <summary>
/// One frame of a shipped level in play, started as the game starts it (game scene, start screen, first booster),
/// crowded with the game's own filler (as "--crowd N") to 40 or 200 enemies that fight the player through the real
/// HUD; everybody is healed under half health, so the fight goes on. Nothing is drawn: this is the simulation
/// (AI, sight, view cones, walkers, physics, projectiles, hits, coins, damage numbers, widgets). Targets: 0.33 ms
/// per frame with 40 enemies, 1 ms with 200, and nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class CrowdedLevelBenchmark
{
    private const float DT = 1f / 60f;
    private const string LEVEL = "level_20";
    private string _savedRoot = "";
    private string _profile = "";
    private LevelGame _game = null!;
    private readonly System.Random _rng = new(5);
    private int _frame;

    [Params(40, 200)]
    public int Enemies { get; set; } = 40;

    [GlobalSetup]
    public void Setup()
    {
        _savedRoot = Resources.Root;
        _profile = Directory.CreateTempSubdirectory("sightline-bench-").FullName;
        Runtime.Reset(seed: 1);
        // An error in a behaviour stops the benchmark instead of quietly switching that behaviour off.
        Runtime.ThrowExceptions = true;
        Context.Reset();
        GameHooks.Reset();
        Camera.SetScreenSize(540, 960);
        Resources.Root = Repo.Assets();
        Resources.ClearCache();
        DataFolder.Override = _profile;
        OfflineData.Close();
        OfflineData.Folder = () => _profile;
        GameApplication.LanguageOverride = "EN";

        var game = StartLevel();
        LevelCrowd.Fill(game, Enemies - game.enemies.Count, healEnemies: true);
        if (game.enemies.Count != Enemies)
            throw new InvalidOperationException($"{LEVEL} holds {game.enemies.Count} enemies, not {Enemies}");
        // Twenty seconds: every behaviour started, every gun fired, the shared buffers at their working size.
        _game = game;
        for (var i = 0; i < 1200; i++)
            Frame();
        if (game.state != LevelGame.State.RUN || game.pauseCount > 0
            || !Array.Exists(Sightline.Engine.Object.FindObjectsOfType<DamageDisplay>(), d => d.isRunning))
            throw new InvalidOperationException($"{LEVEL} is not fighting: {game.state}, paused {game.pauseCount}, no damage numbers in the air");
        Console.WriteLine($"// {LEVEL} with {game.enemies.Count} enemies, {game.activeEnemies.Count} active");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Runtime.ThrowExceptions = false;
        Runtime.Reset();
        Context.Reset();
        GameHooks.Reset();
        OfflineData.Close();
        DataFolder.Override = null;
        GameApplication.LanguageOverride = null;
        Resources.Root = _savedRoot;
        Resources.ClearCache();
        Directory.Delete(_profile, recursive: true);
    }

    [Benchmark]
    public void Frame()
    {
        // Every three seconds the player walks off to another free cell, so the crowd keeps chasing, turning and
        // losing and finding the player instead of settling round one spot.
        if (++_frame % 180 == 0)
        {
            int col, row;
            do
            {
                col = _rng.Next(_game.width);
                row = _rng.Next(_game.height);
            } while (_game.IsBlocked(col, row));
            _game.player!.Move(new Vec2(col + 0.5f, row + 0.5f));
        }
        Runtime.Step(DT);
    }

    private static LevelGame StartLevel()
    {
        GameApplication.Instance.Init();
        // Shots hit for a tenth of their damage (data files load as text) and the crowd filler heals everybody
        // under half health, so nobody dies and the fight goes on for as long as the benchmark runs.
        foreach (var kind in new[] { "player", "guard", "scout", "heavy", "sniper", "commander" })
            Context.Root.SetData("characters." + kind + ".damageScale", "0.1");
        GameApplication.Instance.GenerateLevelList(new[] { LEVEL });
        _ = UIManager.Instance;
        SceneManager.LoadSceneAsync("Game", LoadSceneMode.Additive);
        for (var i = 0; i < 10 && LevelGame.Instance == null; i++)
            Runtime.Step(DT);
        var game = LevelGame.Instance ?? throw new InvalidOperationException("the game scene did not load");
        game.StartCoroutine(game.Startup());
        for (var i = 0; i < 60 * 20 && game.state != LevelGame.State.RUN; i++)
            Runtime.Step(DT);
        // The start screen's reel stops; taking its first booster (once the screen takes clicks) starts play.
        for (var i = 0; i < 60 * 10 && game.pauseCount > 0; i++)
        {
            if (Sightline.Engine.Object.FindObjectOfType<StartLevelView>() is { isRolling: false } start)
                start.OnSelectBooster(0);
            Runtime.Step(DT);
        }
        if (game.state != LevelGame.State.RUN || game.pauseCount > 0)
            throw new InvalidOperationException($"{LEVEL} did not come into play: {game.state}");
        return game;
    }
}
