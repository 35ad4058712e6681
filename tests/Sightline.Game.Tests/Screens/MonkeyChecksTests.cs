/*
 * Runs the monkey's checks beside a real level, first through clean play and then after one
 * deliberate breach. The breach name from the data picks what gets broken, and Check is called
 * after each engine step until it returns a message. The message only has to contain the expected
 * text, since the rest of it may vary.
 */
using Sightline.Engine;
using Sightline.Game.Play.Monkey;
using Sightline.Game.UI.Hud;

namespace Sightline.Game.Tests.Screens;

/// <summary>The monkey's checks hold over a level in play and name each kind of breach a player would meet.</summary>
public sealed class MonkeyChecksTests : ShippedFlowFixture
{
    public static TheoryData<string, string> Breaches() => new()
    {
        { "coins", "the balance fell by 7 coins" },
        { "free coins", "the balance rose by 5 coins with no win screen counting" },
        { "time scale", "the time scale is 0.3" },
        { "no hud", "the level runs without its HUD" },
        { "exception", "an exception was logged: InvalidOperationException" },
        { "stuck", "nothing answers for 60 s" },
        { "old screen", "Settings was opened for an earlier moment" },
    };

    [Theory]
    [MemberData(nameof(Breaches))]
    public void Each_broken_promise_is_named_and_a_level_in_play_breaks_none(string breach, string message)
    {
        StartPlaying();
        // The level is taken past its start screen first, so that the checks begin in ordinary
        // play and not during a choice.
        var start = TopAs<Sightline.Game.UI.Screens.StartLevelView>();
        StepUntil(() => !start.isRolling, 10f);
        Click(ButtonOf(start, "OnSelectBooster"));
        WaitForViews();
        // Coins are added before the checks exist, so this change is not seen as a breach and
        // there is a balance for the loss of 7 to come from.
        app.AddCoinCount(100, false);
        var checks = new MonkeyChecks();
        try
        {
            // Thirty clean steps must give null, which proves that a later message comes from the
            // breach and not from the level itself.
            for (var i = 0; i < 30; i++)
            {
                Runtime.Step(Dt);
                Assert.Null(checks.Check(Dt));
            }

            switch (breach)
            {
                case "coins": app.AddCoinCount(-7, false); break;
                case "free coins": app.AddCoinCount(5, false); break;
                case "time scale": Time.TimeScale = 0.3f; break;
                case "no hud": ui.GetActiveView<HUDView>(Sightline.Game.UI.UILayer.FOREGROUND)!.OnClose(); break;
                case "exception": Runtime.ReportException(new InvalidOperationException("thrown in a handler"), null); break;
                case "old screen":
                    ui.PushView("UI/Views/Settings", Sightline.Game.UI.UILayer.FOREGROUND, null);
                    WaitForViews();
                    ui.BeginMoment(); // the game moved on and left it up
                    break;
                case "stuck": game.SetState(Game.State.INTRO_WAIT); break; // waiting for a start that never comes
            }
            string? found = null;
            // The "stuck" breach is named only after 60 s without an answer, so the loop allows 62
            // s. The others end it at their first message.
            for (var i = 0; i < 62 / Dt && found == null; i++)
            {
                Runtime.Step(Dt);
                found = checks.Check(Dt);
            }
            Assert.NotNull(found);
            Assert.Contains(message, found);
        }
        finally
        {
            // Runs even when an assertion fails, so the checks don't stay attached for later
            // tests.
            checks.Detach();
        }
    }
}
