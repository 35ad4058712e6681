/*
 * Checks how CompareStatDisplay writes a current stat and marks the next one. The constructor
 * stores the three display templates in the context, and the test then fills two weapon nodes,
 * calls Setup and reads both texts.
 */
using Sightline.Engine.UI;
using Sightline.Game.Contexts;
using Sightline.Game.UI.Widgets;

namespace Sightline.Game.Tests.Hud;

public sealed class CompareStatDisplayTests : HudTestBase
{
    /// <summary>
    /// The down and up suffixes exist only in these templates, so a suffix in the result reveals
    /// which template was chosen.
    /// </summary>
    public CompareStatDisplayTests()
    {
        Context.Root.SetData("s.STAT_DISPLAY", "[/scratch.value]");
        Context.Root.SetData("s.STAT_DISPLAY_LT", "[/scratch.value] down");
        Context.Root.SetData("s.STAT_DISPLAY_GT", "[/scratch.value] up");
    }

    [Theory]
    [InlineData("2.5", "4", "2.5", "4 up")]
    [InlineData("4", "2.5", "4", "2.5 down")]
    [InlineData("3", "3.000001", "3", "3.000001")] // within the tolerance counts as the same
    [InlineData(null, "1", "0", "1 up")] // a stat the node lacks reads as 0
    public void The_next_value_is_marked_lower_higher_or_the_same(string? cur, string next, string curText, string nextText)
    {
        var display = Node("Stat", null, 100f, 20f).GameObject.AddComponent<CompareStatDisplay>();
        display.statName = "damage";
        display.curText = Node("Cur", display.Transform, 50f, 20f).GameObject.AddComponent<Text>();
        display.nextText = Node("Next", display.Transform, 50f, 20f).GameObject.AddComponent<Text>();
        // For a null case no damage value is stored for the current weapon, so its text must read
        // 0 and 1 counts as higher.
        if (cur != null)
            Context.Root.SetData("weapons.now.damage", cur);
        Context.Root.SetData("weapons.next.damage", next);

        display.Setup(Context.Root.Get("weapons.now")!, Context.Root.Get("weapons.next")!);

        Assert.Equal(curText, display.curText.Value);
        Assert.Equal(nextText, display.nextText.Value);
    }
}
