/*
 * Tests the HUD health bar: its markers, health fill, trailing hurt segment and shield segment.
 * NewBar builds a bar 100 units wide on a bare HUD, and Show sets maximum, health and shield in
 * that order. The tests then change values or let time pass and compare fill amounts and offsets.
 * With a maximum of 100, one health point equals one unit, so offsets can be read directly as
 * points.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.UI.Hud;

namespace Sightline.Game.Tests.Hud;

public sealed class HealthBarTests : HudTestBase
{
    private const float Width = 100f;
    private readonly HUDView _hud;

    public HealthBarTests()
    {
        _hud = BareHud();
    }

    // The bar as the template builds it: three whole-bar fills and a marker row whose origin is the bar's left edge.
    private HealthBar NewBar()
    {
        var root = Node("Bar", _hud.Transform, Width, 10f);
        var bar = root.GameObject.AddComponent<HealthBar>();
        bar.progressBar = FilledImage(Stretched("Health", root.Transform), 0);
        bar.progressBarHurt = FilledImage(Stretched("Hurt", root.Transform), 1);
        bar.progressBarShield = FilledImage(Stretched("Shield", root.Transform), 1);
        var marker = Node("Marker", Stretched("Markers", root.Transform).Transform, 2f, 10f);
        // Anchoring the template to the left edge makes a marker's X a distance from the start of
        // the bar.
        marker.AnchorMin = marker.AnchorMax = new Vector2(0f, 0.5f);
        marker.GameObject.AddComponent<Image>();
        bar.markerTemplate = marker.GameObject;
        bar.markerSprites = new Sprite?[] { Tex("small"), Tex("big") };
        bar.Init(_hud);
        return bar;
    }

    /// <summary>
    /// The maximum goes first because fills and markers are measured against it.
    /// </summary>
    private static HealthBar Show(HealthBar bar, int max, int health, int shield = 0)
    {
        bar.UpdateMaxHealth(max);
        bar.UpdateHealth(health);
        bar.UpdateShield(shield);
        return bar;
    }

    /// <summary>
    /// The hurt and shield images are as wide as the bar and fill from its right end, so X is where
    /// the segment ends relative to that end: 0 means the bar's end, -20 means 20 units before it.
    /// </summary>
    private static float X(Image image) => image.RectTransform!.AnchoredPosition.X;

    /// <summary>
    /// A multiple equal to the maximum gets no marker: 100 has one at 50, while 101 has two, at 50
    /// and 100. For 400 there are seven, and the fourth, at 200 points, is big and stands at 100 *
    /// 200 / 400 = 50.
    /// </summary>
    [Theory]
    [InlineData(50, 0)]
    [InlineData(100, 1)]
    [InlineData(101, 2)]
    [InlineData(400, 7)]
    public void A_marker_stands_at_every_multiple_of_50_below_the_maximum_and_every_fourth_is_big(int max, int count)
    {
        var bar = Show(NewBar(), max, max);

        var active = bar.markerList.Where(m => m.ActiveSelf).ToList();
        Assert.Equal(count, active.Count);
        for (var i = 0; i < count; i++)
        {
            Assert.Equal(Width * 50f * (i + 1) / max, active[i].Transform.LocalPosition.X, 3);
            Assert.Equal((i + 1) % 4 == 0 ? "big" : "small", active[i].GetComponent<Image>()!.Sprite!.Name);
        }
    }

    [Fact]
    public void The_marker_of_a_100_point_bar_sits_at_mid_bar_on_screen()
    {
        var bar = Show(NewBar(), 100, 100);

        var barRect = bar.GetComponent<RectTransform>()!.ScreenRect;
        var markerRect = bar.markerList[0].GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(barRect.Center.X, markerRect.Center.X, 3);
    }

    [Fact]
    public void Lowering_the_maximum_hides_surplus_markers_and_raising_it_reuses_them()
    {
        var bar = Show(NewBar(), 400, 400);
        var markers = bar.markerList.ToList();

        bar.UpdateMaxHealth(100);
        Assert.Equal(new[] { true, false, false, false, false, false, false }, bar.markerList.Select(m => m.ActiveSelf));
        // Surplus markers are only deactivated, which is what allows the same objects to come back
        // below.
        Assert.All(markers, m => Assert.False(m.IsDestroyed));

        // Below 250 lie 50, 100, 150 and 200, so four markers are active, and the last one moves
        // to 100 * 200 / 250 = 80.
        bar.UpdateMaxHealth(250);
        Assert.Equal(markers, bar.markerList);
        Assert.Equal(4, bar.markerList.Count(m => m.ActiveSelf));
        Assert.Equal(Width * 200f / 250f, bar.markerList[3].Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_loss_shows_a_hurt_segment_that_shrinks_to_the_health_at_100_points_a_second()
    {
        var bar = Show(NewBar(), 100, 100);
        var hurt = bar.progressBarHurt!;

        bar.UpdateHealth(60);
        Assert.True(hurt.GameObject.ActiveSelf);
        Assert.Equal(0.6f, bar.progressBar!.FillAmount, 4);
        Assert.Equal(0f, X(hurt), 3); // ends at 100
        Assert.Equal(0.4f, hurt.FillAmount, 4); // covers 60..100

        // At 100 points a second, 0.2 s moves the hurt end from 100 to 80, leaving 80 - 60 = 20
        // points. The second call reaches the health of 60 and the segment hides.
        bar.UpdateHurt(0.2f);
        Assert.Equal(-20f, X(hurt), 3); // ends at 80
        Assert.Equal(0.2f, hurt.FillAmount, 4);

        bar.UpdateHurt(0.2f);
        Assert.False(hurt.GameObject.ActiveSelf);
    }

    [Fact]
    public void Further_drops_only_move_the_health_fill_and_healing_past_the_hurt_end_hides_it_at_once()
    {
        var bar = Show(NewBar(), 100, 100);
        var hurt = bar.progressBarHurt!;
        bar.UpdateHealth(60);

        bar.UpdateHealth(50);
        Assert.Equal(0.5f, bar.progressBar!.FillAmount, 4);
        // A second loss during the countdown leaves the hurt end at 100; the segment just grows at
        // its lower side.
        Assert.Equal(100f, bar.hurtValue);
        Frames(12, 0.1f / 6f); // 0.2 s of game time: the segment now ends at 80 and covers 50..80
        Assert.Equal(80f, bar.hurtValue, 2);
        Assert.Equal(0.3f, hurt.FillAmount, 3);

        // 85 lies above the hurt end of 80, so nothing is left to show and the hurt value jumps to
        // the new health.
        bar.UpdateHealth(85);
        Assert.False(hurt.GameObject.ActiveSelf);
        Assert.Equal(85f, bar.hurtValue);
    }

    /// <summary>
    /// The segment ends at health plus shield, capped at the maximum: 80 + 50 would reach 130, so
    /// it ends at 100 and keeps its length by overlapping the health. With a maximum of 0 the fill
    /// must be a number, not the NaN of 0 / 0.
    /// </summary>
    [Theory]
    [InlineData(100, 60, 20, -20f, 0.2f)] // covers 60..80
    [InlineData(100, 80, 50, 0f, 0.5f)] // keeps its length, ends at the bar's end: 50..100
    [InlineData(100, 100, 0, 0f, 0f)]
    [InlineData(0, 0, 10, -100f, 0f)] // no maximum yet: nothing shows, nothing breaks
    public void The_shield_segment_follows_the_health_and_never_runs_past_the_bar(int max, int health, int shield, float x, float fill)
    {
        var bar = Show(NewBar(), max, health, shield);

        Assert.Equal(x, X(bar.progressBarShield!), 3);
        Assert.Equal(fill, bar.progressBarShield!.FillAmount, 4);
        Assert.False(float.IsNaN(bar.progressBar!.FillAmount));
    }

    [Fact]
    public void A_bar_reused_from_the_pool_starts_empty()
    {
        // Leaves the bar with active markers, a shield and a recent loss, so that the second Init
        // has something to clear.
        var bar = Show(NewBar(), 400, 100, 30);
        bar.UpdateHealth(20);
        bar.SetValue(20);

        bar.Init(_hud);

        Assert.Equal(0, bar.numActiveMarkers);
        Assert.All(bar.markerList, m => Assert.False(m.ActiveSelf));
        Assert.False(bar.progressBarHurt!.GameObject.ActiveSelf);
        Assert.Equal(0f, bar.progressBarShield!.FillAmount);
        // After the reset the bar must work as new: a maximum of 100 shows exactly one marker,
        // whatever the earlier 400 had needed.
        Show(bar, 100, 100);
        Assert.Single(bar.markerList, m => m.ActiveSelf);
    }
}
