/*
 * Checks how templates with bracketed placeholders become text: lookup of the key, optional format
 * codes, defaults, nested keys and the limits on runaway expansion. Process looks up each
 * placeholder, expands those found in the resulting text as well, and reports through hasError
 * whether a value was missing or a limit was hit. The last tests cover the helpers that take keys
 * and default values out of such strings.
 */
using Sightline.Game.Contexts;

namespace Sightline.Game.Tests.Contexts;

public sealed class TextTemplateTests : ContextTestBase
{
    [Fact]
    public void A_localized_text_expands_its_own_placeholders()
    {
        Root["s.COIN_EARNED"] = "You earned [/scratch.coin_earned:,] coins";
        Context.Scratch["coin_earned"] = 1250;

        var text = Context.Scratch.Process("[/s.COIN_EARNED]", out var hasError);

        Assert.Equal("You earned 1,250 coins", text);
        Assert.False(hasError);
    }

    /// <summary>
    /// A missing value shows as one space and sets the error flag, so "a [nothing] b" has three
    /// spaces in a row. A default after E prevents both and still passes through the other codes:
    /// 1250 with the comma gives 1,250.
    /// </summary>
    [Theory]
    [InlineData("[nothing]", " ", true)]
    [InlineData("a [nothing] b", "a   b", true)]
    [InlineData("[nothing:E=0]", "0", false)]
    [InlineData("[nothing:,E=1250]", "1,250", false)]
    [InlineData("[player]", " ", true)]
    [InlineData("[hp@/player]", "80", false)]
    [InlineData("[hp@/nowhere]", " ", true)]
    [InlineData("[missing] [hp@/player]", "  80", true)]
    [InlineData("no placeholders", "no placeholders", false)]
    [InlineData("[unclosed", "[unclosed", false)]
    [InlineData("[names.[weapon]]", "Big gun", false)]
    [InlineData("[names.[weapon]:f]", "Big", false)]
    [InlineData("[title]", "Hero 80", false)]
    public void Placeholders_show_values_defaults_and_a_space_for_missing_ones(string template, string expected, bool error)
    {
        Root["player.hp"] = 80;
        Root["weapon"] = "rifle";
        Root["names.rifle"] = "Big gun";
        Root["title"] = "Hero [player.hp]";

        Assert.Equal(expected, Root.Process(template, out var hasError));
        Assert.Equal(error, hasError);
    }

    [Theory]
    [InlineData(0.25f, "%F", "25%")]
    [InlineData(-0.5f, "%F", "-50%")]
    [InlineData(0.125f, "%F", "13%")]
    [InlineData(0.25f, "%", "25.00001")]
    [InlineData(12.9f, "I", "12%")]
    [InlineData(25.7f, "F", "26%")]
    [InlineData(-3, "F", "-3%")]
    [InlineData(1250, ",", "1,250")]
    [InlineData(1234567.25f, ",", "1,234,567")]
    [InlineData(-2.5f, "a", "2.5")]
    [InlineData(0.25f, "i", "0.75")]
    [InlineData(0.25f, "i%F", "75%")]
    [InlineData("one:two:three", "|2", "three")]
    [InlineData("one:two:three", "|5", "")]
    [InlineData("one:two:three", "|0", "one")]
    [InlineData("one:two:three", "|", "one")]
    [InlineData("a:b:c:d:e:f:g:h:i:j:k", "|10", "k")]
    [InlineData("one:two", "|1U", "two")]
    [InlineData("banana", "Rab", "bbnbnb")]
    [InlineData("banana", "Ra", "banana")]
    [InlineData("Big gun", "U", "BIG GUN")]
    [InlineData("Big gun", "l", "big gun")]
    [InlineData("Big gun", "f", "Big")]
    [InlineData("{0} of {1}", "/(3,7)", "3 of 7")]
    [InlineData("{0} of {2}", "/(3,7)", "{0} of {2}")]
    [InlineData("{0}", "/", "{0}")]
    [InlineData("not a number", ",%aiFI", "not a number")]
    public void Format_codes(object value, string format, string expected)
    {
        Root["v"] = ContextVariant.FromObject(value);

        Assert.Equal(expected, Root.Process("[v:" + format + "]"));
    }

    [Fact]
    public void Number_text_is_the_same_under_any_regional_setting()
    {
        Root["v"] = 1234567.5f;
        Root["p"] = 0.5f;
        Root["t"] = "3.25";

        CultureScope.Run("de-DE", () =>
        {
            Assert.Equal("1,234,568", Root.Process("[v:,]"));
            Assert.Equal("50%", Root.Process("[p:%F]"));
            // Without a code there are no group separators, and the float's half is rounded up.
            Assert.Equal("1234568", Root.Process("[v]"));
            Assert.Equal("0.5", Root.Process("[p]"));
            Assert.Equal("-2.25", Root.Process("[t:i]"));
            Assert.Equal("1,234.50", StringUtils.FormatNumberStr("1234.5", 2));
            Assert.Equal(3.25f, Root.GetValueOrElse("t", 0f));
        });
    }

    [Fact]
    public void Self_referencing_templates_stop_at_the_recursion_limit()
    {
        Root["a"] = "[b]";
        Root["b"] = "[a]";

        // The two texts name each other and never reach plain text, so the result is empty and the
        // error is logged.
        Assert.Equal("", Root.Process("[a]", out var hasError));
        Assert.True(hasError);
        Assert.Contains(Errors, e => e.Contains("Process has recursed too many times"));
    }

    [Fact]
    public void A_value_that_names_itself_many_times_over_stops_at_the_work_limit_when_shown_and_when_bound()
    {
        // Ten to the tenth expansions up to the recursion limit: a damaged language file once held the game for good.
        Root["s.k"] = string.Concat(Enumerable.Repeat("[s.k]", 10));

        var shown = Root.Process("[s.k]", out var hasError);
        Assert.True(hasError);
        // At least one character shows that the text built so far is kept. The margin allows for
        // output that is still added once the limit is noticed.
        Assert.InRange(shown.Length, 1, Context.PROCESS_WORK_MAX + 200);
        Assert.Contains(Errors, e => e.Contains("Process ran past its work limit"));

        IContextBind[]? binds = null;
        Context.SetContextBinds(ref binds, new RecordingBindable(), Root, "", "[s.k]");
        // Each placeholder uses up a fixed share of the work limit, so the quotient bounds how
        // many registrations can be made.
        Assert.InRange(binds!.Length, 1, Context.PROCESS_WORK_MAX / Context.PROCESS_PLACEHOLDER_COST);
        Assert.Contains(Errors, e => e.Contains("SetContextBinds ran past its work limit"));
    }

    [Fact]
    public void ProcessOrElse_reads_whole_numbers_only()
    {
        Root["n"] = 42;
        Root["f"] = 2.5f;

        Assert.Equal(42, Root.ProcessOrElse("[n]", -1));
        // 2.5 gives the default and is not cut to 2, unlike the typed reads of the tree.
        Assert.Equal(-1, Root.ProcessOrElse("[f]", -1));
        Assert.Equal(-1, Root.ProcessOrElse("[missing]", -1));
    }

    /// <summary>
    /// Takes the content of the first closed pair and drops the rest; text without a closed pair
    /// comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("[hp]", "hp")]
    [InlineData("hp", "hp")]
    [InlineData("[hp", "[hp")]
    [InlineData("[a] and [b]", "a")]
    public void RemoveContextStringBrackets(string text, string expected)
        => Assert.Equal(expected, ContextUtils.RemoveContextStringBrackets(text));

    [Fact]
    public void GetUniqueKeysFromContextString_lists_each_key_once()
    {
        // Keys come in the order of first appearance, and the empty pair is left out.
        Assert.Equal(new[] { "a", "b" }, ContextUtils.GetUniqueKeysFromContextString("[a] and [b] and [a] and []", null));
    }

    /// <summary>
    /// Empty text and null mean different things: a bare E sets an empty default, while no E means
    /// there is none.
    /// </summary>
    [Theory]
    [InlineData("E=0", "0")]
    [InlineData(",E=12", "12")]
    [InlineData("E", "")]
    [InlineData(",", null)]
    public void ExtractDefaultValue(string format, string? expected)
        => Assert.Equal(expected, StringUtils.ExtractDefaultValue(format));
}
