/*
 * Checks line breaking, preferred sizes, best fit and alignment of text. The expected numbers rest
 * on fixed-width metrics, under which a Latin character is half the font size wide, so no real
 * font is needed.
 */
using System.Numerics;
using Sightline.Engine.UI;

namespace Sightline.Engine.Tests.UI;

public sealed class TextLayoutTests
{
    // Headless metrics: 10 units per Latin character and 20 per CJK character at size 20.
    private static List<string> Lines(string text, float width)
    {
        var layout = new TextLayout();
        layout.Compute(text, null, 20f, 1f, width, FixedWidthTextMeasurer.Instance);
        // Lines are stored as ranges of the source text, so the break characters between them are
        // simply left out.
        return layout.Lines.Select(l => text.Substring(l.Start, l.Length)).ToList();
    }

    /// <summary>
    /// A width of 60 holds exactly the six characters of "tap to". At 50 only two CJK characters
    /// fit, since a third would need 60.
    /// </summary>
    [Theory]
    [InlineData("tap to walk", 60f, new[] { "tap to", "walk" })]
    [InlineData("tap to walk", float.PositiveInfinity, new[] { "tap to walk" })]
    [InlineData("one\ntwo", 500f, new[] { "one", "two" })]
    [InlineData("overflowing", 40f, new[] { "over", "flow", "ing" })]   // no space: cut where it overflows
    [InlineData("点击地面行走", 50f, new[] { "点击", "地面", "行走" })]
    [InlineData("", 100f, new string[0])]
    public void Lines_break_at_spaces_line_feeds_or_where_a_word_overflows(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Fact]
    public void Preferred_sizes_and_best_fit_follow_the_metrics()
    {
        var text = new Text { Value = "COINS x2", FontSize = 20 };
        Assert.Equal(80f, text.PreferredWidth);
        // At 55 wide the text wraps into "COINS" and "x2": the widest line is 50 and two lines of
        // 20 make 40.
        Assert.Equal(new Vector2(50f, 40f), text.GetPreferredSize(new Vector2(55f, 1000f)));

        text.BestFit = true;
        text.MinSize = 8;
        text.MaxSize = 40;
        // At size 25 the width is 8 x 12.5 = 100, an exact fit, while 26 would need 104; the
        // height of 30 is not the limit.
        var layout = text.GetLayout(new Vector2(100f, 30f));       // 8 characters in 100 wide: at most size 25
        Assert.Equal(25f, layout.FontSize);
        Assert.Equal(1, layout.LineCount);
    }

    /// <summary>
    /// The line is 40 by 20 in a box of 100 with y pointing up, and the origin is its lower-left
    /// corner. Centred gives (100 - 40) / 2 = 30 and (100 - 20) / 2 = 40, and upper gives 100 - 20
    /// = 80.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 80f)]
    [InlineData(TextAnchor.MiddleCenter, 30f, 40f)]
    [InlineData(TextAnchor.LowerRight, 60f, 0f)]
    public void Alignment_places_the_line_in_its_box(TextAnchor anchor, float x, float y)
    {
        var text = new Text { Value = "abcd", FontSize = 20, Alignment = anchor };
        var box = new Rect(0f, 0f, 100f, 100f);
        var layout = text.GetLayout(box.Size);
        Assert.Equal(new Vector2(x, y), text.GetLineOrigin(layout, 0, box));
    }
}
