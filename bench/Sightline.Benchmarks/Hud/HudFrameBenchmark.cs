using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Engine.UI;
using Sightline.Game.Play;
using LevelGame = Sightline.Game.Game;
using Sightline.Game.Contexts;
using Sightline.Game.UI.Hud;
using Object = Sightline.Engine.Object;

namespace Sightline.Benchmarks.Hud;

/// <summary>
/// One frame of a busy level's HUD from the shipped templates: 41 health bars driven the way characters drive
/// them (position through the game camera, maximum, health, shield, the player's number), about ten damage numbers
/// in the air and the progress bar catching up. Budget: 0.3 ms a frame, no allocation once warm.
/// </summary>
[MemoryDiagnoser]
public class HudFrameBenchmark
{
    private const int Bars = 41;
    private const float Dt = 1f / 60f;
    private readonly HealthBar[] _bars = new HealthBar[Bars];
    private readonly int[] _health = new int[Bars];
    private readonly Vector3[] _positions = new Vector3[Bars];
    private HUDView _hud = null!;
    private LevelGame _game = null!;
    private string _savedRoot = "";
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _savedRoot = Resources.Root;
        Resources.Root = FindAssets();
        Resources.ClearCache();
        Runtime.Reset();
        Context.Reset();
        Context.Init();
        Camera.SetScreenSize(540, 960);
        Context.Root.SetData("control.attack_move", 0);

        _game = new GameObject("Game").AddComponent<LevelGame>();
        _game.totalEnemyHealth = 100000;
        _game.enemyHealth = 100000;
        var rig = new GameObject("GameCamera").AddComponent<GameCamera>();
        var lens = new GameObject("Lens").AddComponent<Camera>();
        lens.Transform.SetParent(rig.Transform, false);
        lens.Transform.LocalEulerAngles = new Vector3(50f, 0f, 0f);
        rig.viewCamera = lens;
        rig.Init(20f, 30f, new Vector3(10f, 0f, 15f));
        _game.gameCamera = rig;

        var canvas = new GameObject("Canvas");
        var canvasRect = canvas.AddComponent<RectTransform>();
        canvasRect.AnchorMin = Vector2.Zero;
        canvasRect.AnchorMax = Vector2.One;
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var template = Resources.Load<GameObject>("UI/Views/HUD") ?? throw new InvalidOperationException("No HUD template.");
        _hud = Object.Instantiate(template, canvas.Transform).GetComponent<HUDView>()!;
        _hud.OnLoaded();
        _hud.Init(_game);

        for (var i = 0; i < Bars; i++)
        {
            _bars[i] = _hud.CreateHealthBar()!;
            _bars[i].SetColor(i == 0 ? Color.Green : Color.Red);
            _health[i] = i == 0 ? 500 : 100 + i % 4 * 100;
            _positions[i] = new Vector3(4f + i % 7 * 2f, 1.8f, 6f + i / 7 * 3f);
        }
        // Warm up: every pooled damage number exists, every marker is cloned, every hurt segment has shown once.
        for (var f = 0; f < 600; f++)
            Frame();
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
    public void Frame()
    {
        _frame++;
        // One bar is hit every fourth frame (its hurt segment then shrinks) and heals back when low.
        var hit = _frame / 4 % Bars;
        if (_frame % 4 == 0)
            _health[hit] = _health[hit] > 60 ? _health[hit] - 35 : 400;
        for (var i = 0; i < Bars; i++)
        {
            var bar = _bars[i];
            bar.UpdatePosition(_game.WorldToScreenPoint(_positions[i]));
            bar.UpdateMaxHealth(i == 0 ? 500 : 400);
            bar.UpdateHealth(_health[i]);
            bar.UpdateShield(i % 5 == 0 ? 40 : 0);
            if (i == 0)
                bar.SetValue(_health[i]);
            bar.SetActive(_health[i] > 0);
        }
        // A damage number lives 0.8 s: one every five frames keeps about ten in the air.
        if (_frame % 5 == 0)
            _hud.DisplayDamage(10 + _frame % 90, Color.Red, _positions[_frame % Bars]);
        if (_frame % 30 == 0)
            _hud.UpdateProgressBar(_frame % 3000 / 3000f, false);
        Runtime.Step(Dt);
    }

    private static string FindAssets()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (File.Exists(Path.Combine(candidate, "LangList.txt")) && Directory.Exists(Path.Combine(candidate, "UI")))
                    return candidate;
            }
        }
        throw new InvalidOperationException("The game's assets folder was not found.");
    }
}
