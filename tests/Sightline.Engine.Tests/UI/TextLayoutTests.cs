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

    [Theory]
    [InlineData("地面をタップして、歩こう", 100f, new[] { "地面をタッ", "プして、歩", "こう" })]   // plain ideographs and kana
    [InlineData("歩こう。よし", 60f, new[] { "歩こ", "う。よ", "し" })]                        // "。" never starts a line
    [InlineData("シャッター", 40f, new[] { "シ", "ャッ", "ター" })]                                // nor small kana or "ー"
    public void Chinese_and_japanese_lines_break_between_characters_but_never_before_closing_marks(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Theory]
    [InlineData("Wiederbeleben", 100f, true)]      // one long German word: broken inside
    [InlineData("Neu drehen", 60f, false)]         // breaks at the space
    [InlineData("点击地面行走", 50f, false)]        // Chinese breaks anywhere
    [InlineData("다시 살리기", 40f, true)]          // Korean is written with spaces: a word cut in two is broken
    public void A_word_cut_inside_is_reported(string text, float width, bool broke)
    {
        var layout = new TextLayout();
        layout.Compute(text, null, 20f, 1f, width, FixedWidthTextMeasurer.Instance);
        Assert.Equal(broke, layout.BrokeWord);
    }

    [Theory]
    [InlineData("Wiederbeleben", 100f, 80f, 15f)]  // 13 letters in 100 wide: the word fits whole at 15
    [InlineData("Neu drehen", 120f, 80f, 20f)]     // fits as it is
    [InlineData("Wiederbeleben", 40f, 80f, 11f)]   // never below 55 % of its size, even when it still does not fit
    public void A_text_that_does_not_fit_its_box_is_drawn_smaller_with_its_words_whole(string value, float width, float height, float size)
    {
        var text = new Text { Value = value, FontSize = 20 };

        var layout = text.GetLayout(new Vector2(width, height));

        Assert.Equal(size, layout.FontSize);
        text.ShrinkToFit = false;
        Assert.Equal(20f, text.GetLayout(new Vector2(width, height)).FontSize);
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
