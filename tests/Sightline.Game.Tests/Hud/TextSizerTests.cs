/*
 * Checks the component that fits a box to its text. It measures the text, clamps the result
 * between MinSize and MaxSize, adds the padding and writes the size to the axes it controls. Sizes
 * are read after a frame, since the sizing happens in a frame pass and not when a property is set.
 */
using System.Numerics;
using Sightline.Engine.UI;
using Sightline.Game.UI.Widgets;

namespace Sightline.Game.Tests.Hud;

public sealed class TextSizerTests : HudTestBase
{
    private static TextSizer NewSizer(string value, TextSizer.Mode axes, Vector2 padding, Vector2? max = null, Vector2? min = null)
    {
        var box = Node("Box", null, 300f, 80f);
        var text = Node("Label", box.Transform, 300f, 80f).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = 20;
        // The box is inactive while the sizer is configured, so it does not wake up without its
        // text.
        box.GameObject.SetActive(false);
        var sizer = box.GameObject.AddComponent<TextSizer>();
        sizer.Text = text;
        sizer.ControlAxes = axes;
        sizer.Padding = padding;
        if (max.HasValue)
            sizer.MaxSize = max.Value;
        if (min.HasValue)
            sizer.MinSize = min.Value;
        box.GameObject.SetActive(true);
        return sizer;
    }

    private static Vector2 Size(TextSizer sizer) => sizer.GetComponent<RectTransform>()!.Rect.Size;

    [Fact]
    public void Both_axes_take_the_text_size_plus_padding_and_the_text_follows()
    {
        var sizer = NewSizer("Level 12", TextSizer.Mode.Both, new Vector2(10f, 6f));
        // The expected size is measured from the text itself, so the test does not depend on the
        // font's exact metrics.
        var want = sizer.Text!.GetPreferredSize(new Vector2(1000f, float.PositiveInfinity));

        Frames(1);

        Assert.Equal(want + new Vector2(10f, 6f), Size(sizer));
        Assert.Equal(want + new Vector2(10f, 6f), sizer.Text.RectTransform!.Rect.Size);
    }

    [Fact]
    public void A_controlled_axis_is_held_between_min_and_max_and_the_other_axis_is_left_alone()
    {
        var sizer = NewSizer("a fairly long caption for one line", TextSizer.Mode.Horizontal, new Vector2(4f, 0f), max: new Vector2(120f, 500f));

        Frames(1);

        // Padding comes on top of the clamped width: 120 + 4 = 124. The height keeps the box's
        // original 80.
        Assert.Equal(new Vector2(124f, 80f), Size(sizer));

        sizer.Text!.Value = "x";
        sizer.MinSize = new Vector2(60f, 0f);
        Frames(1);
        // The short text is raised to the minimum of 60 before the padding of 4 is added.
        Assert.Equal(new Vector2(64f, 80f), Size(sizer));
    }

    [Fact]
    public void A_size_changed_from_outside_is_sized_again_on_the_next_pass()
    {
        var sizer = NewSizer("OK", TextSizer.Mode.Both, Vector2.Zero);
        Frames(1);
        var sized = Size(sizer);

        sizer.GetComponent<RectTransform>()!.SizeDelta = new Vector2(500f, 500f);
        Frames(1);

        Assert.Equal(sized, Size(sizer));
    }
}
