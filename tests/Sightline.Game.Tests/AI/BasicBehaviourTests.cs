/*
 * Checks how a described enemy behaviour moves between its states: normal, going to a noise,
 * searching, chasing and shooting. Descriptions are registered by name with Describe and must
 * exist before SpawnEnemy asks for that name. Some tests let the game run frame by frame in an
 * arena, while others set the state and call Update with chosen time steps. Further tests cover
 * how a description becomes actions and how text parameters are read.
 */
using Sightline.Game.AI;
using Sightline.Game.Tests.Roles;
using Sightline.Geometry;
using static Sightline.Game.AI.AIBehaviour.ActionType;

namespace Sightline.Game.Tests.AI;

public sealed class BasicBehaviourTests : RolesArena
{
    /// <summary>
    /// Describes no action for NORMAL or SEARCH, so in these states the soldier follows the
    /// transition rules without an action of its own.
    /// </summary>
    private void DescribeSoldier(float searchTime = 1f, string chaseBoost = "0")
        => Describe("soldier", searchTime,
            (GOTO, "move", None),
            (CHASE, "chase", [("speed_boost", chaseBoost)]),
            (SHOOT, "shoot", None));

    [Fact]
    public void An_alerted_enemy_walks_to_the_noise_then_searches_and_calms_down()
    {
        Level();
        DescribeSoldier(searchTime: 1f);
        SpawnPlayer(14f, 14f, facing: 90f);
        var enemy = SpawnEnemy(3f, 3f, facing: 270f, behaviour: "soldier");
        Frames(1);
        Assert.Equal(NORMAL, enemy.aiBehaviour!.GetActionType());

        game.player!.StartAlertEnemy(new Vec2(6f, 3f));
        Frames(1);
        Assert.Equal(GOTO, enemy.aiBehaviour.GetActionType());

        var frames = 0;
        // Stops after 600 frames, so an enemy that never arrives fails the position check instead
        // of hanging the run.
        while (enemy.IsAlerted() && frames++ < 600)
            Frames(1);
        Assert.True(MathUtils.IsSamePoint(new Vec2(6f, 3f), enemy.GetPosition()), "it reached the noise");
        Assert.Equal(SEARCH, enemy.aiBehaviour.GetActionType());

        // 50 frames stay short of the search time of 1 s, and the 15 after them pass it.
        Frames(50);
        Assert.Equal(SEARCH, enemy.aiBehaviour.GetActionType());
        Frames(15);
        Assert.Equal(NORMAL, enemy.aiBehaviour.GetActionType());
    }

    [Theory]
    [InlineData(6f, SHOOT)]  // within the gun's reach of 8 and facing it
    [InlineData(11.5f, CHASE)] // seen 9.5 away (view range 10) but out of reach
    public void An_enemy_that_sees_the_player_shoots_when_it_can_and_chases_when_it_cannot(float enemyX, AIBehaviour.ActionType first)
    {
        Level();
        DescribeSoldier();
        var player = SpawnPlayer(2f, 4f, facing: 90f);
        player.DisableAutoAction();
        var enemy = SpawnEnemy(enemyX, 4f, facing: 180f, behaviour: "soldier");

        Frames(2);
        Assert.Equal(first, enemy.aiBehaviour!.GetActionType());

        // Enough time for the chaser to close the gap from 9.5 to below the reach of 8 and fire,
        // so both cases must end in SHOOT.
        Frames(240);
        Assert.Equal(SHOOT, enemy.aiBehaviour.GetActionType());
        Assert.True(enemy.GetDistance(player) < 8f);
        Assert.True(player.GetHealth() < 100, "the enemy fired");
    }

    [Fact]
    public void Losing_sight_goes_to_the_noise_when_alerted_and_searches_otherwise()
    {
        Level();
        DescribeSoldier(searchTime: 0.5f);
        // About 15.6 away from the enemy, beyond its view range of 10, so the states set below
        // count as having lost sight of the player.
        SpawnPlayer(14f, 14f);
        var enemy = SpawnEnemy(3f, 3f, behaviour: "soldier");
        var ai = enemy.aiBehaviour!;

        ai.SetAction(CHASE);
        enemy.isAlerted = true;
        ai.Update(0.1f);
        Assert.Equal(GOTO, ai.GetActionType());

        ai.SetAction(SHOOT);
        enemy.isAlerted = false;
        ai.Update(0.1f);
        Assert.Equal(SEARCH, ai.GetActionType());
        // The search time is 0.5: after 0.3 the search goes on, after 0.6 it is over.
        ai.Update(0.3f);
        Assert.Equal(SEARCH, ai.GetActionType());
        ai.Update(0.3f);
        Assert.Equal(NORMAL, ai.GetActionType());

        // A state with no action still follows the rules.
        enemy.isAlerted = true;
        ai.Update(0.1f);
        Assert.Equal(GOTO, ai.GetActionType());
        // ROTATE isn't left although the enemy is still alerted, and with no action described for
        // it, curAction is null.
        ai.SetAction(ROTATE);
        ai.Update(0.1f);
        Assert.Equal(ROTATE, ai.GetActionType());
        Assert.Null(ai.curAction);
    }

    [Fact]
    public void An_actions_speed_boost_lasts_exactly_while_the_action_is_current()
    {
        Level();
        DescribeSoldier(chaseBoost: "0.5");
        SpawnPlayer(14f, 14f);
        var enemy = SpawnEnemy(3f, 3f, behaviour: "soldier");
        var ai = enemy.aiBehaviour!;
        Assert.Equal(3f, enemy.maxSpeed, 4);

        ai.SetAction(CHASE);
        // The boost is a share of the base speed: 3 * (1 + 0.5) = 4.5. Setting the same state
        // again must not add it twice, and leaving the state takes it back.
        Assert.Equal(4.5f, enemy.maxSpeed, 4);
        ai.SetAction(CHASE);
        Assert.Equal(4.5f, enemy.maxSpeed, 4);
        ai.SetAction(SHOOT);
        Assert.Equal(3f, enemy.maxSpeed, 4);
    }

    [Fact]
    public void A_description_builds_the_named_kinds_and_skips_unknown_ones()
    {
        Level();
        Describe("mixed", 2.5f, (NORMAL, "wander", None), (GOTO, "teleport", None), (SHOOT, "shoot", None));
        var enemy = SpawnEnemy(3f, 3f, behaviour: "mixed");

        var ai = Assert.IsType<BasicAIBehaviour>(enemy.aiBehaviour);
        Assert.Equal(2.5f, ai.searchTime);
        // GOTO is missing because "teleport" isn't a known kind; the entry is dropped and the rest
        // of the description still counts.
        Assert.Equal(new[] { NORMAL, SHOOT }, ai.actions.Keys.Order());
        Assert.IsType<WanderAIAction>(ai.curAction);

        Assert.Null(SpawnEnemy(4f, 4f, behaviour: "missing").aiBehaviour);
        Assert.Null(SpawnEnemy(5f, 5f, behaviour: "none").aiBehaviour);
        // A state holds one action, so adding a second for SHOOT throws instead of replacing the
        // first.
        Assert.Throws<InvalidOperationException>(() => ai.AddAction(SHOOT, new ShootAIAction()));
    }

    [Theory]
    [InlineData("", 7f)]
    [InlineData("x", 7f)]
    [InlineData("2.5", 2.5f)]
    public void A_missing_or_unreadable_parameter_takes_its_default(string text, float expected)
    {
        var map = new Dictionary<string, string> { ["k"] = text };
        // Empty and unreadable text both give the default 7, as does the absent key below.
        Assert.Equal(expected, AIParameters.GetFloatParameter(map, "k", 7f));
        Assert.Equal(7f, AIParameters.GetFloatParameter(map, "other", 7f));
    }
}
