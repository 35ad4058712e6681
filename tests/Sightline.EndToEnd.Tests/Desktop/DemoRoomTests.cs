/*
 * Builds the demo room in the engine inside this process and steps it by hand, without a window.
 * The engine's state is static, so the constructor resets it before each test and Dispose resets
 * it again and puts the world picker back. A test first builds the room, then steps the engine so
 * that its objects come to life, and only then looks at positions or meshes.
 */
using System.Numerics;
using Sightline.Desktop.Demo;
using Sightline.Desktop.Options;
using Sightline.Engine;
using Sightline.Engine.Input;
using Sightline.Engine.Rendering;
using EngineRuntime = Sightline.Engine.Runtime;
using Object = Sightline.Engine.Object;

namespace Sightline.EndToEnd.Tests.Desktop;

public sealed class DemoRoomTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the picker is saved before the engine
    /// is reset.
    /// </summary>
    private readonly IWorldPointerPicker? _oldPicker = EventSystem.WorldPicker;

    public DemoRoomTests()
    {
        EngineRuntime.Reset(seed: 3);
        EngineRuntime.ThrowExceptions = true;
        // The screen size must be set before a test turns a world point into a screen point,
        // because the projection depends on it.
        Camera.SetScreenSize(540, 960);
    }

    public void Dispose()
    {
        EventSystem.WorldPicker = _oldPicker;
        EngineRuntime.Reset();
    }

    [Fact]
    public void A_click_on_the_floor_walks_the_hero_to_the_spot_under_the_mouse()
    {
        DemoRoom.Build(DesktopOptions.Parse(["--demo-characters", "2"]));
        EngineRuntime.Step(1f / 60f);
        var hero = GameObject.Find("Hero")!;
        var goal = new Vector3(3f, 0, -6.5f);
        // Screen points are y up from the lower-left corner, as the window hands them over.
        var screen = Camera.Main!.WorldToScreenPoint(goal);
        PointerInput.Press(PointerInput.MouseId, new Vector2(screen.X, screen.Y));
        PointerInput.Release(PointerInput.MouseId, new Vector2(screen.X, screen.Y));
        // 180 steps of one sixtieth make three seconds of game time, in which the hero has to take
        // in the click and finish the walk. Positions are then compared to two decimals.
        EngineRuntime.Run(180, 1f / 60f);
        Assert.Equal(goal.X, hero.Transform.Position.X, 2);
        Assert.Equal(goal.Z, hero.Transform.Position.Z, 2);
    }

    [Fact]
    public void Every_enemy_gets_a_view_cone_mesh_that_walls_cut_short()
    {
        DemoRoom.Build(DesktopOptions.Parse(["--demo-characters", "12"]));
        EngineRuntime.Run(30, 1f / 60f);
        var cones = Object.FindObjectsOfType<DemoViewCone>();
        Assert.Equal(12, cones.Length);
        foreach (var cone in cones)
        {
            var mesh = cone.GetComponent<MeshFilter>()!.Mesh!;
            Assert.True(mesh.IsDynamic);
            // A cone is a fan with one triangle per segment, and walls shorten it without changing
            // that count.
            Assert.Equal(cone.segments, mesh.TriangleCount);
            // Nothing reaches past the cone's range, and the room's walls keep every cone inside it.
            var origin = cone.Transform.Position;
            foreach (var v in mesh.Vertices)
            {
                var world = cone.Transform.TransformPoint(v);
                // Height is set to zero on both points so that the distance is measured along the
                // floor; the small addition allows for rounding.
                Assert.True(Vector3.Distance(world with { Y = 0 }, origin with { Y = 0 }) <= cone.range + 1e-3f);
                // The limits are x = ±5 and z = ±8, with 0.01 of slack for rounding.
                Assert.InRange(world.X, -5.01f, 5.01f);
                Assert.InRange(world.Z, -8.01f, 8.01f);
            }
        }
    }

    /// <summary>
    /// The rows are a negative number, a word and a number above the upper limit. Parsing and
    /// building are both inside the check, so either may raise the error.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("many")]
    [InlineData("501")]
    public void A_crowd_size_out_of_range_is_refused(string count) =>
        Assert.Throws<OptionsException>(() => DemoRoom.Build(DesktopOptions.Parse(["--demo-characters", count])));
}
