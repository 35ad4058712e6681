/*
 * Follows levels through their states from loading to win or loss, on small rooms written by the
 * fixture. A test writes its rooms, loads the game scene with StartGame, then begins either with
 * the Startup coroutine or with BeginLevel, and steps frames with RunUntil until the wanted state
 * is reached. Views, sounds, events and ads recorded by the fixture's hooks show what the game
 * asked for on the way. Rooms must be written before play begins, since the level is read from
 * their files.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Contexts;
using Sightline.Game.Play;
using State = Sightline.Game.Game.State;

namespace Sightline.Game.Tests.Play;

public sealed class LevelLifecycleTests : PlayLevelFixture
{
    [Fact]
    public void A_level_rides_in_on_its_elevator_then_runs()
    {
        WriteRoom("room_a", 8, 8, player: new Vector2(2.5f, 3.5f), entry: new Vector2(2.5f, 1.5f));
        var game = StartGame("room_a");

        game.StartCoroutine(game.Startup());
        Runtime.Step(Dt);
        Assert.Equal(State.LOADING, game.state);
        Assert.True(game.IsPaused());
        RunUntil(State.INTRO, 1f);

        Assert.False(game.IsPaused());
        Assert.True(game.gameCamera!.isLocked);
        var elevator = game.curLevel!.elevatorIn!;
        Assert.Equal(Elevator.State.IN_MOVE_UP, elevator.state);
        // The player is already on the lift's stand point while it is still below, so the two rise
        // together.
        Assert.Equal(elevator.GetStandPoint(), game.player!.GetPosition3D());

        // From 7.5 below at 10 units a second: the doors start opening after 0.75 s.
        var rise = 0f;
        while (elevator.state == Elevator.State.IN_MOVE_UP)
        {
            Runtime.Step(Dt);
            rise += Dt;
        }
        // 7.5 / 10 = 0.75 s; two frames either way allow for the step on which the state changes.
        Assert.InRange(rise, 0.75f - 2 * Dt, 0.75f + 2 * Dt);

        RunUntil(State.RUN, 5f);
        Assert.Equal(Elevator.State.ILDE, elevator.state);
        Assert.False(game.gameCamera.isLocked);
        Assert.Contains(game.player, Hud.Circles);
        // The whole list is compared, so the order counts too: the HUD is pushed before the start
        // screen, and nothing else is.
        Assert.Equal(new[] { "UI/Views/HUD", "UI/Views/StartLevel" }, Views);
        Assert.Contains(("level_attempts_1", "room_a"), Events);
        // The level name is split at its underscore: "room_a" gives the type "room" and the index
        // "a".
        Assert.Equal("room", Context.Root.GetData("lvl_type").AsString);
        Assert.Equal("a", Context.Root.GetData("lvl_index").AsString);
    }

    [Fact]
    public void Without_elevators_a_level_runs_at_once_and_all_enemy_health_gone_wins_it()
    {
        // The middle placement is inactive, so the level-3 placement becomes the second enemy and
        // is found at index 1 below.
        WriteRoom("room_b", 8, 8, player: new Vector2(2.5f, 2.5f),
            enemies: new[] { (new Vector2(6.5f, 6.5f), true, 1), (new Vector2(5.5f, 6.5f), false, 1), (new Vector2(6.5f, 5.5f), true, 3) });
        var game = StartGame("room_b");

        game.BeginLevel();
        RunUntil(State.RUN, 1f);

        Assert.Equal(2, game.totalEnemy); // the inactive placement makes no enemy
        Assert.Equal(2, game.enemies.Count);
        Assert.Equal(game.enemies[0].GetMaxHealth() + game.enemies[1].GetMaxHealth(), game.totalEnemyHealth);
        Assert.Equal(3, game.enemies[1].level);
        Assert.Equal(2, Context.Root.GetValueOrElse("total_enemy", 0));
        // An engine object converts to false once it is destroyed, so the negation holds when the
        // placements are gone.
        Assert.True(!game.curLevel!.enemyPlacements, "the placements are removed");

        foreach (var enemy in game.enemies)
            enemy.TakeDamage(1000);
        game.ForceWin();
        RunUntil(State.WINNING, 0.5f);
        // The win waits for the dead enemies to leave the floor, and for a pending reward.
        game.AddPendingVisual();
        RunUntil(() => game.enemies.All(e => !e.GameObject.ActiveSelf), 5f);
        // The bodies are gone by now, so these extra frames show that the pending visual is what
        // still holds the win back.
        Frames(5);
        Assert.Equal(State.WINNING, game.state);
        game.RemovePendingVisual();
        RunUntil(State.WIN, 0.5f);

        Assert.Contains("SFX_WIN", Sounds);
        Assert.Contains(("completed_level_1", "room_b"), Events);
        Assert.Equal("UI/Views/Win", Views[^1]);
        Assert.Equal(2, Context.Root.GetValueOrElse("num_enemy_killed", 0));
    }

    [Fact]
    public void The_player_walks_to_the_exit_elevator_rides_it_and_wins()
    {
        WriteRoom("room_c", 8, 8, player: new Vector2(3.5f, 3.5f), exit: new Vector2(5.5f, 6.5f));
        var game = StartGame("room_c");

        game.BeginLevel();
        RunUntil(State.OUTRO, 1f); // no enemy health at all: the level is done at once
        Assert.True(game.isGoingToElevator);

        var elevator = game.curLevel!.elevatorOut!;
        // ILDE is the lift's resting state; leaving it means the player has arrived and the ride
        // has begun.
        RunUntil(() => elevator.state != Elevator.State.ILDE, 5f);
        Assert.False(game.isGoingToElevator);
        var outPoint = elevator.GetOutPoint();
        // The player's 2D position keeps world z in its y, so the lift's point is compared by X
        // and Z.
        Assert.True(Vector2.Distance(new Vector2(outPoint.X, outPoint.Z), new Vector2(game.player!.GetPosition().x, game.player.GetPosition().y)) < 0.05f);
        RunUntil(State.WIN, 5f);

        var stand = elevator.GetStandPoint();
        Assert.Equal(stand.X, game.player.GetPosition3D().X, 3);
        Assert.Equal(stand.Z, game.player.GetPosition3D().Z, 3);
    }

    [Fact]
    public void A_loss_without_coins_or_video_restarts_after_an_interstitial()
    {
        WriteRoom("room_d", 8, 8, player: new Vector2(2.5f, 2.5f), enemies: new[] { (new Vector2(6.5f, 6.5f), true, 1) });
        var game = StartGame("room_d");
        game.BeginLevel();
        RunUntil(State.RUN, 1f);
        // Kept to show later that the restart builds a new player instead of healing this one.
        var firstPlayer = game.player!;

        firstPlayer.TakeDamage(1000);
        RunUntil(State.LOSING, 0.5f);
        // The reload can be short, so either state counts as the restart having begun.
        RunUntil(() => game.state is State.LOADING or State.RUN, 5f);

        Assert.Equal(1, Interstitials);
        Assert.Equal(1, game.attemptCount);
        Assert.DoesNotContain("UI/Views/Lose", Views);
        Assert.Contains("SFX_LOSE", Sounds);
        RunUntil(State.RUN, 1f);
        Assert.NotSame(firstPlayer, game.player);
        // The lost level must be gone after the restart, not left running beside the new one.
        Assert.Single(LiveLevels());
    }

    [Fact]
    public void A_loss_that_can_be_revived_shows_the_price_and_revives_for_more_each_time()
    {
        WriteRoom("room_e", 8, 8, player: new Vector2(2.5f, 2.5f), enemies: new[] { (new Vector2(6.5f, 6.5f), true, 1) });
        var offer = new ReviveOffer();
        // The fixture hands this object over when the lose screen is pushed, and the game then
        // passes the price to its Init. It has to be in place before the player dies.
        LoseView = offer;
        var game = StartGame("room_e");
        // The four prices below add up to 800, so the coins cover each revive.
        GameApplication.Instance.coinCount = 1000;
        game.BeginLevel();
        RunUntil(State.RUN, 1f);

        var prices = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            // A revived player cannot be hurt for a while, so the next fatal hit waits until that
            // has worn off. On the first pass the wait ends at once.
            RunUntil(() => !game.player!.IsInvincible(), 3f);
            game.player!.TakeDamage(100000);
            RunUntil(State.LOSE, 5f);
            prices.Add(offer.Price);
            game.RevivePlayer();
            Assert.Equal(State.RUN, game.state);
            Assert.False(game.player.IsDead());
            Assert.True(game.player.IsInvincible());
        }

        // The fixture sets a base of 100, an addition of 50 and a growth of 25 per revive: 100,
        // then +50 = 150, +75 = 225, +100 = 325.
        Assert.Equal(new[] { 100, 150, 225, 325 }, prices);
        Assert.Equal(4, game.attemptCount);
        // Each revive is counted for the makers, under the level's index and name.
        Assert.Equal(4, Events.Count(e => e == ("revive_level_1", "room_e")));
    }

    [Fact]
    public void Level_changes_are_ignored_while_loading()
    {
        WriteRoom("room_f", 8, 8, player: new Vector2(2.5f, 2.5f));
        WriteRoom("room_g", 8, 8, player: new Vector2(2.5f, 2.5f));
        var game = StartGame("room_f", "room_g");

        game.BeginLevel();
        // One step puts the level in the middle of loading, the moment at which both calls below
        // must do nothing.
        Runtime.Step(Dt);
        Assert.True(game.IsLoading());
        game.NextLevel(false);
        game.ResetLevel(false);
        RunUntil(() => !game.IsLoading(), 1f);

        Assert.Equal("room_f", game.curLevel!.levelName);
        // A reset that got through would have counted an attempt, and a level change would have
        // ended in room_g.
        Assert.Equal(0, game.attemptCount);
        Assert.Equal(0, Interstitials);
    }

    [Fact]
    public void A_broken_level_is_skipped_and_a_set_with_none_playable_ends_the_game()
    {
        WriteRoom("room_h", 8, 8, player: new Vector2(2.5f, 2.5f));
        // Four bytes that do not make up a level file; the loader must report them as damaged.
        Write("Levels/room_cut.bytes", "\u0005abc");
        WriteRoom("room_noscene", 8, 8, player: new Vector2(2.5f, 2.5f));
        // The level data stays valid, so this room fails one stage later, when its scene is looked
        // up.
        File.Delete(Assets.File("Scenes/Scene_room_noscene.json"));
        WriteRoom("room_noplayer", 8, 8, player: new Vector2(2.5f, 2.5f));
        File.WriteAllText(Assets.File("Scenes/Scene_room_noplayer.json"),
            File.ReadAllText(Assets.File("Scenes/Scene_room_noplayer.json")).Replace("\"Player\"", "\"Nobody\"")); // a placement naming no character template
        // The playable room comes last, so the game has to get past four different failures in one
        // start to reach it.
        var game = StartGame("room_missing", "room_cut", "room_noscene", "room_noplayer", "room_h");

        game.BeginLevel();
        RunUntil(State.RUN, 2f);

        Assert.Equal("room_h", game.curLevel!.levelName);
        Assert.Contains(Log.Errors, e => e.Contains("\"room_missing\"") && e.Contains("missing"));
        Assert.Contains(Log.Errors, e => e.Contains("\"room_cut\"") && e.Contains("damaged"));
        Assert.Contains(Log.Errors, e => e.Contains("\"room_noscene\""));
        Assert.Contains(Log.Errors, e => e.Contains("\"room_noplayer\"") && e.Contains("could not be set up"));
        Assert.False(game.IsPaused());
        // A room that failed during setup must not leave its level object behind.
        Assert.Single(LiveLevels());
        Assert.Empty(GameApplication.Instance.savedLevelHashes); // skipped, not marked done

        // The new list holds one level with no files, so the search runs out and the end screen is
        // the last view pushed.
        GameApplication.Instance.GenerateLevelList(new[] { "room_missing" });
        game.NextLevel(false);
        RunUntil(() => !game.IsLoading(), 1f);
        Assert.Equal("UI/Views/EndGame", Views[^1]);
        Assert.Contains(Log.Errors, e => e.Contains("No level left"));
    }

    [Fact]
    public void At_the_rate_level_the_rate_screen_comes_first_and_the_win_screen_when_it_closes()
    {
        WriteRoom("room_r", 8, 8, player: new Vector2(2.5f, 2.5f));
        var rate = new RateScreen();
        ViewObjects["UI/Views/Rate"] = rate;
        var game = StartGame("room_r");
        // The first level won is now the rate level. The room has no enemies and no exit lift, so
        // it goes straight to the win.
        GameApplication.Instance.RateLevel = 1;

        game.BeginLevel();
        RunUntil(State.WIN, 2f);

        Assert.Equal("UI/Views/Rate", Views[^1]);
        Assert.DoesNotContain("UI/Views/Win", Views);
        // The game has filled in the callback by now; invoking it stands for the player closing
        // the screen, and the win screen follows in the same call.
        rate.closeCallback!();
        Assert.Equal("UI/Views/Win", Views[^1]);
    }

    private sealed class RateScreen : IClosingView
    {
        public Action? closeCallback { get; set; }
    }

    /// <summary>
    /// Inactive levels are left out, so the count covers those still in play.
    /// </summary>
    private static List<Level> LiveLevels()
        => Sightline.Engine.Object.FindObjectsOfType<Level>(includeInactive: false).ToList();

    private sealed class ReviveOffer : IReviveOffer
    {
        /// <summary>
        /// The -1 remains until the game calls Init, so an offer that never got a price shows up in
        /// the compared list.
        /// </summary>
        public int Price = -1;

        public void Init(int reviveCoinCost) => Price = reviveCoinCost;
    }
}
