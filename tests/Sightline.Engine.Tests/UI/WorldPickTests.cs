/*
 * Checks that pointer taps find the right object in the 3D world through the camera, and that UI
 * on top takes them first. The constructor installs a physics-based world picker and builds a
 * scene with a camera, a ground box and a round enemy, where the ground and the enemy each carry a
 * recorder. Each test turns a world point into a screen point, taps there and compares what the
 * two recorders received.
 */
using EngineRuntime = Sightline.Engine.Runtime;
using System.Numerics;
using Sightline.Engine.Input;
using Sightline.Engine.Physics;
using Sightline.Engine.Rendering;
using static Sightline.Engine.Tests.UI.UIFixture;

namespace Sightline.Engine.Tests.UI;

public sealed class WorldPickTests : IDisposable
{
    private readonly UIFixture _ui = new();
    private readonly Camera _camera;
    private readonly PointerRecorder _level;
    private readonly PointerRecorder _enemy;

    public WorldPickTests()
    {
        // Field initializers run before this body, so the UI fixture already exists when the
        // picker is installed.
        EventSystem.WorldPicker = new CameraPhysicsPicker();
        var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 20f, 0f);
        cam.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);   // straight down, screen up along +z
        _camera = cam.AddComponent<Camera>();
        _camera.orthographicSize = 10f;

        var level = new GameObject("Level");
        // The ground is a trigger volume, so the characters walking on it aren't pushed off it.
        var ground = level.AddComponent<BoxCollider>();
        ground.Size = new Vector3(40f, 1f, 40f);
        ground.IsTrigger = true;
        _level = level.AddComponent<PointerRecorder>();

        var enemy = new GameObject("Enemy");
        enemy.Transform.Position = new Vector3(3f, 0f, 2f);
        enemy.AddComponent<Rigidbody>();
        enemy.AddComponent<CircleCollider>().Radius = 0.5f;
        _enemy = enemy.AddComponent<PointerRecorder>();
        EngineRuntime.Step(1f / 60f);
    }

    public void Dispose() => _ui.Dispose();

    private Vector2 ScreenOf(float x, float z)
    {
        var s = _camera.WorldToScreenPoint(new Vector3(x, 0f, z));
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void A_tap_on_the_ground_reaches_the_level_and_one_on_an_enemy_reaches_the_enemy()
    {
        Tap(0, ScreenOf(-4f, -6f));
        Assert.Equal(new[] { "down 0", "up 0", "click 0" }, _level.Events);
        Assert.Empty(_enemy.Events);
        var hit = _level.Data[0].PointerPressRaycast;
        Assert.False(hit.IsUI);
        Assert.Equal(-4f, hit.WorldPosition.X, 2);
        Assert.Equal(-6f, hit.WorldPosition.Z, 2);

        // The point is 0.2 and 0.1 away from the enemy's centre at (3, 2), about 0.22 in all and
        // inside its radius of 0.5. The level's count stays at the three events of the first tap.
        Tap(0, ScreenOf(3.2f, 2.1f));
        Assert.Equal(new[] { "down 0", "up 0", "click 0" }, _enemy.Events);
        Assert.Equal(3, _level.Events.Count);
    }

    // Under a tilted camera a tap on the enemy's head meets the ground well behind its feet.
    [Theory]
    [InlineData(1.0f, true)]   // its head
    [InlineData(0.5f, true)]   // its chest
    [InlineData(2.4f, false)]  // well above it: the ground behind
    public void Under_a_tilted_camera_a_tap_anywhere_up_a_standing_body_reaches_it(float height, bool reachesEnemy)
    {
        _camera.Transform.Position = new Vector3(3f, 14f, -6f);
        _camera.Transform.LocalEulerAngles = new Vector3(60f, 0f, 0f);
        var at = _camera.WorldToScreenPoint(new Vector3(3f, height, 2f));
        var ground = _camera.ScreenPointToRay(new Vector2(at.X, at.Y));
        Assert.True(ground.IntersectHorizontalPlane(0f, out var behind));
        // The sight line meets the ground at z = 2 + 8h / (14 - h). Height 1 gives about 2.62,
        // past the footprint's edge at 2.5, so only a pick that regards the body's height can find
        // the enemy. Height 0.5 gives about 2.30, still inside, hence the condition.
        if (height >= 1f)
            Assert.True(behind.Z > 2.5f, "the tap's ground point lies outside the enemy's footprint");

        Tap(0, new Vector2(at.X, at.Y));

        Assert.Equal(reachesEnemy, _enemy.Events.Count > 0);
        Assert.Equal(!reachesEnemy, _level.Events.Count > 0);
    }

    [Fact]
    public void A_widget_over_the_enemy_keeps_the_tap_from_the_world()
    {
        var at = ScreenOf(3f, 2f);
        var clicks = 0;
        // Moving the button by 50 on both axes puts the tapped point within its area, as the
        // single click confirms.
        NewButton(_ui.Canvas.Transform, "Skip", at.X - 50f, at.Y - 50f).OnClick.AddListener(() => clicks++);
        Tap(0, at);
        Assert.Equal(1, clicks);
        Assert.Empty(_enemy.Events);
        Assert.Empty(_level.Events);
    }
}
