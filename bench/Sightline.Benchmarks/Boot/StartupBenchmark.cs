using BenchmarkDotNet.Attributes;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Contexts;
using Sightline.Game.Play;

namespace Sightline.Benchmarks.Boot;

/// <summary>
/// A cold start headless: the start scene opens, the game data, texts, fonts and icons load, the game scene and
/// the splash come up, the offline configuration installs the level list and the first level loads, until the
/// level is in play behind the splash. The splash's three-second minimum comes after that point and is left out,
/// and so is the network: the offline services answer at once, as they do when the backend can't be reached.
/// Target: at most 300 ms.
/// </summary>
[MemoryDiagnoser]
public class StartupBenchmark
{
    private const float DT = 1f / 60f;
    private const int MAX_FRAMES = 2000;
    private string _savedRoot = "";
    private string _dataDir = "";
    private Sightline.Game.App.BootServices _savedServices = null!;

    [GlobalSetup]
    public void Setup()
    {
        _savedRoot = Resources.Root;
        Resources.Root = Repo.Assets();
        _dataDir = Path.Combine(Path.GetTempPath(), "sightline-bench-boot-" + Environment.ProcessId);
        DataFolder.Override = _dataDir;
        _savedServices = Sightline.Game.App.Boot.Services;
        Sightline.Game.App.Boot.Services = new Sightline.Game.App.BootServices();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Sightline.Game.App.Boot.Services = _savedServices;
        Runtime.Reset();
        Context.Reset();
        Resources.Root = _savedRoot;
        Resources.ClearCache();
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark]
    public int StartToFirstPlayableFrame()
    {
        Runtime.Reset(seed: 1);
        Context.Reset();
        GameHooks.Reset();
        Resources.ClearCache();
        UIAssets.ClearCache();
        SceneManager.LoadSceneAsync(BuildList.StartScene);
        var frames = 0;
        while (!(Sightline.Game.Game.Instance is { } game && Sightline.Engine.Object.Alive(game) && game.IsInGame()))
        {
            if (++frames > MAX_FRAMES)
                throw new InvalidOperationException("the first level never came into play");
            Runtime.Step(DT);
        }
        return frames;
    }
}
