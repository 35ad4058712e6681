using System.Numerics;
using Sightline.Engine;
using Sightline.Game.Characters.Roles;
using Random = System.Random;

namespace Sightline.Game.Play;

/// <summary>
/// Fills the running level with extra enemies of the shipped kinds around the player, for stress runs of a busy
/// fight (the game's "--crowd N" option, the allocation test and the frame benchmarks). The player is healed
/// whenever it falls under half its health, so the fight goes on: shots, hits, damage numbers, deaths, coins.
/// </summary>
public sealed class LevelCrowd : Behaviour
{
    [NotSerialized] public Player? player;
    [NotSerialized] public Game? game;

    /// <summary>Enemies are healed too, so nobody dies and the whole crowd fights on.</summary>
    [NotSerialized] public bool healEnemies;

    /// <summary>Health given back to enemies (and to the level's count) so far.</summary>
    [NotSerialized] public long enemyHealthRestored;

    /// <summary>
    /// Crowds the first level that comes into play with <paramref name="count"/> more enemies (the game's
    /// "--crowd N" option), then waits for nothing more.
    /// </summary>
    public static void FillWhenPlaying(int count, int seed = 1)
    {
        if (count < 1)
            throw new ArgumentOutOfRangeException(nameof(count), count, "A crowd needs at least one enemy.");
        var go = new GameObject("LevelCrowdStarter");
        DontDestroyOnLoad(go);
        var starter = go.AddComponent<LevelCrowdStarter>();
        starter.count = count;
        starter.seed = seed;
    }
    private static readonly string[] Kinds = ["grunt", "scout", "brute", "sniper", "commander"];
    private static readonly string[] Behaviours = ["patrol", "chase", "guard"];

    /// <summary>
    /// Adds <paramref name="count"/> enemies on free cells reachable from the player, nearest first with some
    /// spread, each with its health bar. Returns how many were placed (fewer when the level has no more room).
    /// </summary>
    public static int Fill(Game game, int count, int seed = 1, bool healEnemies = false)
    {
        ArgumentNullException.ThrowIfNull(game);
        var player = game.player ?? throw new InvalidOperationException("The level has no player to crowd around.");
        var level = game.curLevel ?? throw new InvalidOperationException("No level is loaded.");
        var rng = new Random(seed);
        var cells = ReachableCells(game, player.GetPosition3D());
        var placed = 0;
        // Every other cell near the player where there is room, so enemies stand apart but the fight stays close;
        // the player's own cell and its first neighbours are left free.
        var stride = cells.Count >= 2 * count + 4 ? 2 : 1;
        for (var i = 4; i < cells.Count && placed < count; i += stride)
        {
            var cell = cells[i];
            var placement = new GameObject(Kinds[placed % Kinds.Length]);
            placement.Transform.Position = new Vector3(cell % game.width + 0.5f, 0f, cell / game.width + 0.5f);
            placement.Transform.Rotation = Quat.Yaw(rng.Next(8) * 45f);
            var enemy = game.CreateCharacter(placement.Transform, level.objectRoot)?.GetComponent<Enemy>();
            if (enemy == null)
                continue;
            enemy.Init(game, 1 + placed % 3, Behaviours[placed % Behaviours.Length]);
            enemy.SetPlayer(player);
            game.enemies.Add(enemy);
            game.activeEnemies.Add(enemy);
            player.AddEnemy(enemy);
            game.totalEnemy++;
            game.totalEnemyHealth += enemy.GetMaxHealth();
            game.enemyHealth += enemy.GetMaxHealth();
            if (game.hud is UI.Hud.HUDView hud)
                enemy.SetHealthBar(hud.CreateHealthBar());
            placed++;
        }
        game.PreparePools();
        (game.hud as UI.Hud.HUDView)?.PrewarmPopups(game.enemies.Count + 1);
        var healer = game.GetComponent<LevelCrowd>() ?? game.GameObject.AddComponent<LevelCrowd>();
        healer.player = player;
        healer.game = game;
        healer.healEnemies = healEnemies;
        return placed;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        Heal(player);
        if (!healEnemies || game == null)
            return;
        // A healed enemy's health counts toward the level again, so a long crowded run never drains the
        // level's count to a win while the whole crowd still stands.
        foreach (var enemy in game.enemies)
        {
            var restored = Heal(enemy);
            game.enemyHealth += restored;
            enemyHealthRestored += restored;
        }
    }

    /// <summary>Heals who to full when under half health; returns the health given.</summary>
    private static int Heal(Characters.Character? who)
    {
        if (who == null || who.IsDead() || who.GetHealth() >= who.GetMaxHealth() / 2)
            return 0;
        var before = who.GetHealth();
        who.AddHealth(who.GetMaxHealth());
        return who.GetHealth() - before;
    }

    // Free cells in walking order from the player's cell.
    private static List<int> ReachableCells(Game game, Vector3 from)
    {
        var result = new List<int>();
        int w = game.width, h = game.height;
        int startCol = (int)from.X, startRow = (int)from.Z;
        if (game.IsBlocked(startCol, startRow))
            return result;
        var seen = new bool[w * h];
        var queue = new Queue<int>();
        var start = startRow * w + startCol;
        seen[start] = true;
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var cell = queue.Dequeue();
            int col = cell % w, row = cell / w;
            result.Add(cell);
            for (var d = 0; d < 4; d++)
            {
                int c = col + (d == 0 ? 1 : d == 1 ? -1 : 0), r = row + (d == 2 ? 1 : d == 3 ? -1 : 0);
                if (game.IsBlocked(c, r) || seen[r * w + c])
                    continue;
                seen[r * w + c] = true;
                queue.Enqueue(r * w + c);
            }
        }
        return result;
    }
}
