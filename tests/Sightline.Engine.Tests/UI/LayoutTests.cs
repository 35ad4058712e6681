/*
 * Checks the arithmetic that turns window sizes, anchors, pivots and canvas groups into screen
 * rectangles and opacity. The scaler theories call ComputeScaleFactor directly with a window size,
 * while the facts build rectangles under the fixture's canvas, change one property and read the
 * result back. xUnit creates a new instance of the class for each case, so each starts with its
 * own UIFixture and ends by disposing it.
 */
using EngineRuntime = Sightline.Engine.Runtime;
using System.Numerics;
using Sightline.Engine.UI;
using static Sightline.Engine.Tests.UI.UIFixture;

namespace Sightline.Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly UIFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData(1080f, 1920f, 0.5f, 1f)]
    [InlineData(540f, 960f, 0.5f, 0.5f)]
    [InlineData(1920f, 1080f, 0f, 1.7777778f)]     // follow the width
    [InlineData(1920f, 1080f, 1f, 0.5625f)]        // follow the height
    [InlineData(1920f, 1080f, 0.5f, 1f)]           // halfway in log space
    public void The_scaler_fits_the_portrait_reference_to_the_window(float w, float h, float match, float expected)
    {
        // A match of 0.5 gives the geometric mean of the two ratios: 1920/1080 is 1.7778,
        // 1080/1920 is 0.5625, and the root of their product is 1. An arithmetic mean would give
        // about 1.17.
        var scaler = new CanvasScaler { MatchWidthOrHeight = match };
        Assert.Equal(expected, scaler.ComputeScaleFactor(new Vector2(w, h)), 4);
    }

    [Theory]
    [InlineData(540f, 960f, 0.5f)]     // the phone's shape: the same as a blend
    [InlineData(1280f, 720f, 0.375f)]  // landscape: the height decides, the layout is not cut
    [InlineData(1280f, 1024f, 0.5333333f)]
    [InlineData(400f, 2000f, 0.3703704f)] // very tall: the width decides
    public void An_expanding_scaler_fits_the_whole_reference_inside_any_window(float w, float h, float expected)
    {
        var scaler = new CanvasScaler { Expand = true };
        // Expanding takes the smaller ratio: at 1280 x 720 the width allows 1.185 and the height
        // only 0.375, so 0.375 wins.
        var scale = scaler.ComputeScaleFactor(new Vector2(w, h));
        Assert.Equal(expected, scale, 4);
        Assert.True(1080f * scale <= w + 1e-3f && 1920f * scale <= h + 1e-3f);
    }

    [Fact]
    public void A_scaled_canvas_lays_children_out_in_reference_units()
    {
        Canvas.ScreenSize = new Vector2(540f, 960f);
        _ui.Canvas.GameObject.AddComponent<CanvasScaler>();
        var panel = Rect(_ui.Canvas.Transform, "Panel", 100f, 200f, 400f, 300f);
        Assert.Equal(new Rect(50f, 100f, 200f, 150f), panel.ScreenRect);
        // The canvas still measures 1080 x 1920 in its own units although the window is half that;
        // its rectangle starts at minus half the size because the pivot is central.
        Assert.Equal(new Rect(-540f, -960f, 1080f, 1920f), _ui.Canvas.GetComponent<RectTransform>()!.Rect);
    }

    [Fact]
    public void Stretched_anchors_follow_the_parent_and_the_pivot_carries_position_and_scale()
    {
        var panel = Rect(_ui.Canvas.Transform, "Panel", 100f, 100f, 400f, 200f);
        var inset = new GameObject("Inset");
        inset.Transform.SetParent(panel.Transform, false);
        var r = inset.AddComponent<RectTransform>();
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        // With stretched anchors SizeDelta is added to the parent's size, so negative values make
        // an inset: 400 - 20 is 380 wide, with 10 left over on each side.
        r.SizeDelta = new Vector2(-20f, -40f);
        Assert.Equal(new Rect(110f, 120f, 380f, 160f), r.ScreenRect);

        panel.SizeDelta = new Vector2(600f, 200f);
        Assert.Equal(new Rect(110f, 120f, 580f, 160f), r.ScreenRect);

        r.AnchoredPosition = new Vector2(5f, 0f);
        // The shift puts the centre at x = 110 + 290 + 5 = 405, and half of 580 leaves 145 on
        // either side, hence a left edge of 260.
        inset.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);   // about the centre pivot
        Assert.Equal(new Rect(260f, 160f, 290f, 80f), r.ScreenRect);
        // Local units are the rectangle's own, before its scale: its lower-left corner is half its size from the pivot.
        Assert.Equal(new Vector2(-290f, -80f), r.ScreenPointToLocal(new Vector2(260f, 160f)));
    }

    [Fact]
    public void Sizing_with_current_anchors_sets_the_final_length()
    {
        var panel = Rect(_ui.Canvas.Transform, "Panel", 0f, 0f, 400f, 200f);
        var bar = Rect(panel.Transform, "Bar", 0f, 0f, 0f, 0f);
        // The anchors now span half of the 400-wide parent, which is 200, so a final width of 300
        // needs a SizeDelta of 100.
        bar.AnchorMax = new Vector2(0.5f, 0f);
        bar.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 300f);
        Assert.Equal(300f, bar.Width);
        Assert.Equal(100f, bar.SizeDelta.X);
    }

    [Fact]
    public void Group_alpha_multiplies_down_unless_a_group_ignores_its_parents()
    {
        var panel = Rect(_ui.Canvas.Transform, "Panel", 0f, 0f, 10f, 10f);
        var leaf = Rect(panel.Transform, "Leaf", 0f, 0f, 10f, 10f);
        _ui.Canvas.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = panel.GameObject.AddComponent<CanvasGroup>();
        inner.Alpha = 0.5f;
        Assert.Equal(0.25f, CanvasGroup.EffectiveAlpha(leaf.Transform));
        inner.IgnoreParentGroups = true;
        Assert.Equal(0.5f, CanvasGroup.EffectiveAlpha(leaf.Transform));
    }
}
