/*
 * Checks how a number is laid out over a fixed row of image slots. Init picks a sprite per digit,
 * centres the used slots and hides the rest; the tests read the result back through Shown, which
 * sees what a player would see and not which slot holds which digit.
 */
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.UI.Widgets;

namespace Sightline.Game.Tests.Hud;

public sealed class NumberDisplayTests : HudTestBase
{
    private static NumberDisplay NewDisplay(int slots)
    {
        var root = Node("Number", null, 100f, 20f);
        var display = root.GameObject.AddComponent<NumberDisplay>();
        display.digitWidth = 10;
        // Each sprite is named after its digit, so the drawn number can be read back as text.
        display.digitSprites = Enumerable.Range(0, 10).Select(d => (Sprite?)Tex(d.ToString())).ToArray();
        display.images = Enumerable.Range(0, slots).Select(i => (Image?)Node("Slot" + i, root.Transform, 10f, 20f).GameObject.AddComponent<Image>()).ToArray();
        return display;
    }

    // The digits as drawn left to right, each with its local x.
    private static (string Digits, float[] X) Shown(NumberDisplay display)
    {
        // Sorted by x because a slot's index need not match its place on screen.
        var shown = display.images.Where(i => i!.GameObject.ActiveSelf).OrderBy(i => i!.Transform.LocalPosition.X).ToList();
        return (string.Concat(shown.Select(i => i!.Sprite!.Name)), shown.Select(i => i!.Transform.LocalPosition.X).ToArray());
    }

    /// <summary>
    /// With n digits of width 10, digit i from the left sits at (i - (n - 1) / 2) * 10. For 42 that
    /// is -5 and 5; for 234 it is -10, 0 and 10.
    /// </summary>
    [Theory]
    [InlineData(3, 1234, "234", new[] { -10f, 0f, 10f })] // too long: cut to the lowest digits
    [InlineData(3, 0, "0", new[] { 0f })]
    [InlineData(3, 7, "7", new[] { 0f })]
    [InlineData(4, 42, "42", new[] { -5f, 5f })]
    [InlineData(5, 90210, "90210", new[] { -20f, -10f, 0f, 10f, 20f })]
    public void The_number_is_centred_with_its_most_significant_digit_left(int slots, int value, string digits, float[] x)
    {
        var display = NewDisplay(slots);

        display.Init(value);

        var shown = Shown(display);
        Assert.Equal(digits, shown.Digits);
        Assert.Equal(x, shown.X);
    }

    [Fact]
    public void A_shorter_number_hides_the_slots_it_no_longer_needs_and_a_repeat_changes_nothing()
    {
        var display = NewDisplay(4);
        display.Init(4321);

        display.Init(9);
        Assert.Equal("9", Shown(display).Digits);
        Assert.Equal(1, display.images.Count(i => i!.GameObject.ActiveSelf));

        // Clearing the sprite acts as a probe: had the repeated Init(9) drawn again, the slot
        // would have its sprite back.
        display.images[0]!.Sprite = null;
        display.Init(9);
        Assert.Null(display.images[0]!.Sprite);
    }

    [Fact]
    public void A_negative_value_is_refused()
    {
        var display = NewDisplay(3);

        Assert.Throws<ArgumentOutOfRangeException>(() => display.Init(-1));
    }
}
