/*
 * Checks how the level progress bar moves from its current value to the next one. SetProgress
 * places the fill at once, while SetNextProgress shows the difference as a pending segment that
 * the fill then consumes, driven by Advance directly or by game time through Frames. The tests
 * follow both images and the bar's own progress fields.
 */
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.UI.Widgets;

namespace Sightline.Game.Tests.Hud;

public sealed class LevelProgressBarTests : HudTestBase
{
    private const float Width = 200f;

    private static LevelProgressBar NewBar()
    {
        var root = Node("Progress", null, Width, 20f);
        var fill = FilledImage(Stretched("Fill", root.Transform), 0);
        var next = FilledImage(Stretched("Next", root.Transform), 1);
        root.GameObject.SetActive(false); // fields first, then Awake measures the pending segment
        var bar = root.GameObject.AddComponent<LevelProgressBar>();
        bar.fillImage = fill;
        bar.nextFillImage = next;
        root.GameObject.SetActive(true);
        return bar;
    }

    [Fact]
    public void A_new_value_shows_as_a_pending_segment_that_the_fill_grows_into_at_one_per_second()
    {
        var bar = NewBar();
        var next = bar.nextFillImage!;
        bar.SetProgress(0.2f);

        bar.SetNextProgress(0.5f);
        Assert.True(next.GameObject.ActiveSelf);
        // The pending image fills from its right end, so shifting it left by (1 - 0.5) * 200 = 100
        // units puts that end at 0.5. A fill of 0.5 - 0.2 = 0.3 then reaches back to the current
        // value.
        Assert.Equal(-0.5f * Width, next.RectTransform!.AnchoredPosition.X, 3); // ends at 0.5
        Assert.Equal(0.3f, next.FillAmount, 4); // from 0.2

        bar.Advance(0.1f);
        Assert.Equal(0.3f, bar.fillImage!.FillAmount, 4);
        Assert.Equal(0.2f, next.FillAmount, 4);

        // Growth of 0.2 is left and 0.25 s passes, so the fill must stop at 0.5 without
        // overshooting.
        Frames(15, 0.1f / 6f); // 0.25 s of game time
        Assert.Equal(0.5f, bar.fillImage.FillAmount, 4);
        Assert.False(next.GameObject.ActiveSelf);
        Assert.False(bar.hasNextProgress);
    }

    [Fact]
    public void Setting_the_progress_outright_drops_a_pending_segment()
    {
        var bar = NewBar();
        bar.SetProgress(0.1f);
        bar.SetNextProgress(0.6f);

        bar.SetProgress(0.4f);

        Assert.Equal(0.4f, bar.fillImage!.FillAmount, 4);
        Assert.False(bar.nextFillImage!.GameObject.ActiveSelf);
        Assert.Equal((0.4f, 0.4f), (bar.curProgress, bar.nextProgress));
        // Extra frames show that the dropped target of 0.6 no longer pulls the fill upward.
        Frames(5);
        Assert.Equal(0.4f, bar.fillImage.FillAmount, 4);
    }

    [Fact]
    public void The_pending_segment_waits_while_the_game_is_paused()
    {
        var bar = NewBar();
        bar.SetProgress(0f);
        bar.SetNextProgress(0.5f);

        Time.TimeScale = 0f;
        Frames(30);

        Assert.Equal(0f, bar.fillImage!.FillAmount);
        Assert.True(bar.hasNextProgress);
    }
}
