/*
 * Guards the link between button names in the shipped screen templates and the methods of their
 * view classes, which no compiler checks. For each screen it gathers the calls of its buttons,
 * asks the message system whether the view can take each one, and then confirms that the expected
 * handlers are bound. The template is inspected without being opened.
 */
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Tests.App;
using Sightline.Game.UI;

namespace Sightline.Game.Tests.Screens;

/// <summary>Every button of a shipped screen names a handler its screen has, with an argument the handler can take.</summary>
public sealed class ShippedScreenHandlerTests : AppTestBase
{
    /// <summary>
    /// The base constructor has run by now, so this root replaces whatever it set.
    /// </summary>
    public ShippedScreenHandlerTests() => Resources.Root = ShippedAssets;

    [Theory]
    [InlineData("StartLevel", "OnSelectBooster", "OpenBoosterInfo", "OnRerollBooster", "OnRerollCoinBooster", "OpenSettings")]
    [InlineData("Win", "CollectCoin", "CollectDoubleCoin", "OpenSettings")]
    [InlineData("Lose", "RevivePlayer", "ReviveCoinPlayer", "ResetLevel", "OpenSettings")]
    [InlineData("Settings", "OnMusicClick", "OnSFXClick", "OnChatClick", "OpenPlayerInfo", "OnClose")]
    [InlineData("WeaponSwitch", "OnSwitch", "OnClose")]
    [InlineData("Rate", "OnRate", "OnClose")]
    public void Every_button_calls_a_handler_of_its_screen(string name, params string[] expected)
    {
        var template = Resources.Load<GameObject>(UIManager.VIEWS_PATH + name)!;
        var view = template.GetComponent<UIView>()!;
        var methods = new HashSet<string>();
        // Passing true includes inactive children, so buttons hidden at first are checked too.
        foreach (var button in template.GetComponentsInChildren<Button>(true))
        {
            foreach (var call in button.OnClick.Calls)
            {
                // Cross promotion has its own button behaviour beside the screen.
                if (call.Method == "OnCrossPromoClick")
                    continue;
                methods.Add(call.Method);
                // Arguments are stored as text: "2" is tried as the integer 2, "abc" as a string
                // and a missing one as no argument, and the handler must accept that type.
                var argument = call.Argument == null ? null : (object)(int.TryParse(call.Argument, out var n) ? n : call.Argument);
                Assert.True(Messages.Has(view.GetType(), call.Method, argument), $"{name}: {view.GetType().Name} has no {call.Method}({call.Argument})");
            }
        }
        // The first set is the permitted superset: each expected handler must be bound to some
        // button, while further bound methods are allowed.
        Assert.Subset(methods, expected.ToHashSet());
    }
}
