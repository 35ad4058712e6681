using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Game.UI.Hud;

namespace Sightline.Game.Tests.Hud;

/// <summary>Where the edge marker for an enemy off screen goes, on a 540 x 960 screen (y up).</summary>
public sealed class EnemyMarkerTests : IDisposable
{
    private readonly EnemyMarkerDisplay _markers = new GameObject("Markers").AddComponent<EnemyMarkerDisplay>();

    public EnemyMarkerTests() => Camera.SetScreenSize(540, 960);

    public void Dispose() => Sightline.Engine.Object.DestroyImmediate(_markers.GameObject);

    [Theory]
    [InlineData(270f, 480f, false, 0f, 0f)]       // the middle of the screen
    [InlineData(530f, 900f, false, 0f, 0f)]       // a corner still on screen: no marker even under the HUD
    [InlineData(270f, 3000f, true, 270f, 816f)]   // straight above: under the top buttons' row
    [InlineData(270f, -500f, true, 270f, 192f)]   // straight below: over the bottom controls
    [InlineData(-900f, 504f, true, 32.4f, 504f)]  // to the left, level with the frame's centre
    [InlineData(2000f, 504f, true, 507.6f, 504f)] // to the right
    public void An_enemy_off_screen_gets_a_marker_on_the_inset_frame_toward_it(float x, float y, bool marked, float ex, float ey)
    {
        var shown = _markers.EdgePoint(new Vector2(x, y), out var edge);

        Assert.Equal(marked, shown);
        if (!marked)
            return;
        Assert.Equal(ex, edge.X, 1);
        Assert.Equal(ey, edge.Y, 1);
    }

    [Fact]
    public void A_marker_far_off_a_corner_stays_on_the_frame_and_points_the_same_way()
    {
        var c = new Vector2(270f, 504f); // the frame's centre
        var far = c + new Vector2(-3000f, 2000f);
        Assert.True(_markers.EdgePoint(far, out var edge));
        Assert.InRange(edge.X, 32.39f, 507.61f);
        Assert.InRange(edge.Y, 191.99f, 816.01f);
        var a = Vector2.Normalize(far - c);
        var b = Vector2.Normalize(edge - c);
        Assert.True(Vector2.Dot(a, b) > 0.9999f, $"the marker at {edge} does not point toward {far}");
    }
}
