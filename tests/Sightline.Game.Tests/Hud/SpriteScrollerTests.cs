/*
 * Checks a two-image reel that scrolls a list of sprites and stops on the last one. NewReel builds
 * a 100-high reel with a 10 gap moving at 110 a second, so one sprite step is 110 units and takes
 * one second. Tests call Run with a sprite list, then move time by hand through Advance or by
 * whole engine frames, and read back which sprite each image holds and at what height through
 * Slot.
 */
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.UI.Widgets;

namespace Sightline.Game.Tests.Hud;

public sealed class SpriteScrollerTests : HudTestBase
{
    private static SpriteScroller NewReel(float height = 100f, float offset = 10f, float speed = 110f)
    {
        // The root is switched off while the component is added and filled in, so whatever the
        // reel does on activation already finds both images and its numbers set.
        var root = Node("Reel", null, 100f, height);
        var one = Node("One", root.Transform, 100f, height).GameObject.AddComponent<Image>();
        var two = Node("Two", root.Transform, 100f, height).GameObject.AddComponent<Image>();
        root.GameObject.SetActive(false);
        var reel = root.GameObject.AddComponent<SpriteScroller>();
        reel.imageOne = one;
        reel.imageTwo = two;
        reel.offset = offset;
        reel.speed = speed;
        root.GameObject.SetActive(true);
        return reel;
    }

    private static (string Sprite, float Y) Slot(Image image) => (image.Sprite!.Name, image.RectTransform!.AnchoredPosition.Y);

    [Fact]
    public void The_reel_scrolls_through_the_list_and_stops_on_its_last_sprite()
    {
        var reel = NewReel();
        reel.Run(new Sprite?[] { Tex("a"), Tex("b"), Tex("c") });
        // Three sprites need two steps to reach the last one: 2 x (100 + 10) = 220.
        Assert.Equal(220f, reel.totalDistance);

        reel.Advance(0.5f); // 55 of 220, one step is 110
        Assert.Equal(("a", -55f), Slot(reel.imageOne!));
        Assert.Equal(("b", 55f), Slot(reel.imageTwo!));

        reel.Advance(0.6f); // 121: the second sprite leads
        Assert.Equal(("b", -11f), Slot(reel.imageOne!));
        Assert.Equal(("c", 99f), Slot(reel.imageTwo!));

        // 99 units are left, 0.9 s at this speed, and 120 frames give 2 s. The distance must stop
        // at 220 exactly rather than run on.
        Frames(120, 1f / 60f); // real time, well past the end
        Assert.False(reel.IsRunning());
        Assert.Equal(220f, reel.curDistance);
        Assert.Equal(("c", 0f), Slot(reel.imageOne!));
    }

    [Fact]
    public void A_timed_spin_runs_past_its_stop_settles_back_and_ends_on_time()
    {
        var reel = NewReel();
        reel.duration = 1.5f;
        Assert.False(reel.imageOne!.Enabled); // nothing shows before the first spin
        reel.Run(new Sprite?[] { Tex("a"), Tex("b"), Tex("c") });
        Assert.True(reel.imageOne.Enabled && reel.imageTwo!.Enabled);

        var furthest = 0f;
        var last = 0f;
        var backwards = false;
        // The hand-fed time stops just short of the 1.5 s duration, so the spin must still be
        // running here; the 0.02 s step after the loop carries it over the end.
        for (var t = 0f; t < 1.49f; t += 0.01f)
        {
            reel.Advance(0.01f);
            furthest = MathF.Max(furthest, reel.curDistance);
            backwards |= reel.curDistance < last - 1e-3f;
            last = reel.curDistance;
        }
        Assert.True(reel.IsRunning(), "the spin ended early");
        Assert.True(furthest > reel.totalDistance, "it never ran past its stop");
        Assert.True(backwards, "it never settled back");
        // Past the stop the sprite below follows the last one (the list's start), not a far-off slot.
        reel.Advance(0.02f);
        Assert.False(reel.IsRunning());
        Assert.Equal(("c", 0f), Slot(reel.imageOne));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.8f, 1.1f)] // slowest at the far point, just past the end
    [InlineData(1f, 1f)]
    public void The_spin_curve_starts_still_peaks_past_the_end_and_lands_on_it(float t, float expected)
    {
        // The second argument is how far past the end the curve goes: with 0.1 it peaks at 1.1
        // when t is 0.8, then comes back to 1.
        Assert.Equal(expected, SpriteScroller.SpinCurve(t, 0.1f), 4);
    }

    [Fact]
    public void A_reel_of_one_sprite_ends_at_once_showing_it()
    {
        var reel = NewReel();

        reel.Run(new Sprite?[] { Tex("only") });

        Assert.False(reel.IsRunning());
        Assert.Equal(0f, reel.totalDistance);
        Assert.Equal(("only", 0f), Slot(reel.imageOne!));
    }

    [Fact]
    public void The_reel_keeps_turning_while_the_game_is_paused()
    {
        var reel = NewReel();
        reel.Run(new Sprite?[] { Tex("a"), Tex("b") });
        Time.TimeScale = 0f;

        Frames(30, 1f / 60f);

        // 30 frames are half a second of real time, so 0.5 x 110 = 55 even with the time scale at
        // zero.
        Assert.Equal(55f, reel.curDistance, 2);
        Assert.Equal(-55f, reel.imageOne!.RectTransform!.AnchoredPosition.Y, 2);
    }
}
