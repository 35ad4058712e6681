/*
 * Checks how a camera maps between world, screen and clip space, and how the main camera is
 * chosen. A helper aims each camera at the ground point (1, 0, 2), which gives the tests a known
 * screen centre. Screen size is static and shared by all cameras, so it is set before each test
 * and put back afterwards. The matrix test ties drawing to picking: both must place a point on the
 * same pixel.
 */
using System.Numerics;
using Sightline.Engine.Rendering;
using EngineRuntime = Sightline.Engine.Runtime;

namespace Sightline.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    public CameraTests()
    {
        EngineRuntime.Reset();
        EngineRuntime.ThrowExceptions = true;
        Camera.SetScreenSize(540, 960);
    }

    /// <summary>
    /// Some cases change the static screen size, and tests in other classes would otherwise inherit
    /// it.
    /// </summary>
    public void Dispose() => Camera.SetScreenSize(540, 960);

    /// <summary>
    /// Backs the camera off 20 units from (1, 0, 2) along its own view direction, after the
    /// rotation is set, because Forward depends on it. For any tilt and yaw that point therefore
    /// projects to the screen centre at depth 20.
    /// </summary>
    private static Camera NewCamera(float tilt, float yaw = 0, float size = 8, string? tag = null)
    {
        var go = new GameObject("Camera");
        if (tag != null)
            go.Tag = tag;
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = size;
        go.Transform.Rotation = Quat.Euler(tilt, yaw, 0);
        go.Transform.Position = new Vector3(1, 0, 2) - go.Transform.Forward * 20;
        return camera;
    }

    [Theory]
    [InlineData(90f, 0f, 540, 960)]
    [InlineData(60f, 0f, 540, 960)]
    [InlineData(45f, 30f, 960, 540)]
    [InlineData(75f, 0f, 1080, 1920)]
    public void A_tapped_ground_point_comes_back_through_the_screen_ray(float tilt, float yaw, int width, int height)
    {
        Camera.SetScreenSize(width, height);
        var camera = NewCamera(tilt, yaw);
        // The first point is the screen centre; the others are off centre, so an error in scale or
        // axis direction shows.
        foreach (var ground in new[] { new Vector3(1, 0, 2), new Vector3(-3.5f, 0, 4.25f), new Vector3(2, 0, -1) })
        {
            var screen = camera.WorldToScreenPoint(ground);
            // The ray must meet the plane at height 0, where the ground points lie, for the round
            // trip to close.
            Assert.True(camera.ScreenPointToRay(screen).IntersectHorizontalPlane(0, out var back));
            Assert.Equal(ground.X, back.X, 3);
            Assert.Equal(0, back.Y, 3);
            Assert.Equal(ground.Z, back.Z, 3);
        }
    }

    [Fact]
    public void Seen_from_above_plus_x_is_right_and_plus_z_is_up_with_the_half_height_to_the_top_edge()
    {
        // A half height of 8 units over 480 pixels gives 60 pixels per unit. Eight units up reach
        // 480 + 480 = 960, and 4.5 units right reach 270 + 270 = 540.
        var camera = NewCamera(90, size: 8);
        var centre = camera.WorldToScreenPoint(new Vector3(1, 0, 2));
        Assert.Equal(270, centre.X, 3);
        Assert.Equal(480, centre.Y, 3);
        Assert.Equal(20, centre.Z, 3);

        var top = camera.WorldToScreenPoint(new Vector3(1, 0, 2 + 8));
        Assert.Equal(270, top.X, 3);
        Assert.Equal(960, top.Y, 3);

        // Width follows the window's aspect: 8 * 540 / 960 units either side.
        var right = camera.WorldToScreenPoint(new Vector3(1 + 4.5f, 0, 2));
        Assert.Equal(540, right.X, 3);
        Assert.Equal(480, right.Y, 3);
    }

    [Theory]
    [InlineData(90f, 0f)]
    [InlineData(55f, 20f)]
    public void The_drawing_matrices_put_a_point_where_WorldToScreenPoint_does(float tilt, float yaw)
    {
        var camera = NewCamera(tilt, yaw);
        var point = new Vector3(2.5f, 1.2f, -3f);
        // Vectors are rows in System.Numerics, so the view matrix comes first and the projection
        // second; swapping them would give another point.
        var clip = Vector4.Transform(new Vector4(point, 1), camera.WorldToCameraMatrix * camera.ProjectionMatrix);
        var screen = camera.WorldToScreenPoint(point);
        // Dividing by W gives -1 to 1, and halving and adding 0.5 gives 0 to 1, which the screen
        // size turns into pixels.
        Assert.Equal(screen.X, (clip.X / clip.W * 0.5f + 0.5f) * Camera.ScreenWidth, 2);
        Assert.Equal(screen.Y, (clip.Y / clip.W * 0.5f + 0.5f) * Camera.ScreenHeight, 2);
        // Nearer points get smaller depth, inside the clip range.
        var nearer = Vector4.Transform(new Vector4(point - camera.Transform.Forward, 1), camera.WorldToCameraMatrix * camera.ProjectionMatrix);
        // Moving one unit against Forward brings the point closer to the camera, so its depth must
        // drop.
        Assert.InRange(clip.Z, -1, 1);
        Assert.True(nearer.Z < clip.Z);
    }

    [Fact]
    public void Main_is_the_tagged_enabled_camera_and_forgets_cameras_of_a_reset_world()
    {
        var plain = NewCamera(90);
        // Without a tagged camera, an enabled one still serves as main.
        Assert.Same(plain, Camera.Main);
        var tagged = NewCamera(60, tag: Camera.MainCameraTag);
        Assert.Same(tagged, Camera.Main);
        // Disabling the tagged camera must hand the role back, so the tag alone is not enough.
        tagged.Enabled = false;
        Assert.Same(plain, Camera.Main);

        EngineRuntime.Reset();
        Assert.Null(Camera.Main);
    }

    /// <summary>
    /// NaN needs its own case: comparisons with it are false, so a plain test for zero or less
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_size_that_shows_nothing_is_refused(float size)
    {
        var camera = NewCamera(90);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.OrthographicSize = size);
        Assert.Throws<ArgumentOutOfRangeException>(() => Camera.SetScreenSize(0, 960));
    }
}
