using BenchmarkDotNet.Attributes;
using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Contexts;
using Sightline.Game.Play;

namespace Sightline.Benchmarks.Play;

/// <summary>
/// A whole level load of the biggest shipped level through the game scene, as a restart does it: the data file
/// read and checked, the scene loaded over its frames, the old level deactivated and unloaded, the grid, path
/// finder and visibility checker built, the player and enemies made from their templates, the camera fitted.
/// Target: at most 50 ms per load.
/// </summary>
[MemoryDiagnoser]
public class LevelLoadBenchmark
{
    private const float DT = 1f / 60f;
    private const string LEVEL = "level_03";
    private string _savedRoot = "";
    private Sightline.Game.Game _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset(seed: 3);
        Context.Reset();
        GameHooks.Reset();
        _savedRoot = Resources.Root;
        Resources.Root = Repo.Assets();
        Resources.ClearCache();
        var loader = new GameDataLoader(new GameIniReader());
        loader.LoadContext("", "Data/game_params", null);
        loader.LoadContext("weapons", "Data/weapons", null);
        loader.LoadContext("melees", "Data/melees", null);
        loader.LoadContext("boosters", "Data/boosters", null);
        loader.LoadContext("characters", "Data/characters", null);
        SceneManager.LoadSceneAsync("Game", LoadSceneMode.Additive);
        for (var i = 0; i < 10 && Sightline.Game.Game.Instance == null; i++)
            Runtime.Step(DT);
        _game = Sightline.Game.Game.Instance ?? throw new InvalidOperationException("the game scene did not load");
        Load();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Runtime.Reset();
        Context.Reset();
        Resources.Root = _savedRoot;
        Resources.ClearCache();
    }

    [Benchmark]
    public int Load()
    {
        var loading = _game.StartCoroutine(_game.LoadLevel(LEVEL, showStartLevel: false, skipBroken: false));
        var frames = 0;
        while (!loading.IsDone)
        {
            Runtime.Step(DT);
            if (++frames > 600)
                throw new InvalidOperationException($"{LEVEL} did not load: {_game.state}");
        }
        if (_game.curLevel == null || _game.player == null)
            throw new InvalidOperationException($"{LEVEL} loaded without a level or a player");
        return frames;
    }
}
