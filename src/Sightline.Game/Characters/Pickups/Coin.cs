using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Game.Characters.Roles;

namespace Sightline.Game.Characters.Pickups;

/// <summary>
/// A coin thrown out by a dying enemy: it bounces for a moment, then flies to the player and is counted when it
/// arrives. It runs on real time, so slow motion and pause do not hold it up.
/// </summary>
public sealed class Coin : Behaviour
{
    public const float ARRIVAL_DISTANCE = 0.00001f;

    /// <summary>Flight speed toward the player, units per second.</summary>
    public float speed = 12f;

    public Rigidbody? body;

    [NotSerialized] public Player? player;
    [NotSerialized] public bool isWaiting;
    [NotSerialized] public float waitTimer;
    [NotSerialized] public int value;

    private bool _counted;

    protected override void Awake()
    {
        base.Awake();
        if (body == null)
            body = GetComponent<Rigidbody>();
    }

    // A coin taken again from the pool bounces like a new one.
    protected override void OnEnable()
    {
        base.OnEnable();
        if (body != null)
        {
            body.IsKinematic = false;
            body.DetectCollisions = true;
        }
    }

    /// <summary>Pushes the coin away from <paramref name="center"/>, fading to nothing at <paramref name="radius"/>.</summary>
    public void Explode(float force, Vector3 center, float radius)
    {
        body?.AddExplosionForce(force, center, radius);
    }

    /// <summary>Arms the coin: it flies to <paramref name="player"/> after <paramref name="delay"/> seconds.</summary>
    public void Init(Player player, int value, float delay)
    {
        this.player = player;
        this.value = value;
        waitTimer = delay;
        isWaiting = true;
        _counted = false;
        (player.GetGame() ?? Game.Instance)?.AddPendingVisual();
    }

    protected override void Update()
    {
        base.Update();
        if (player == null || _counted)
            return;
        var dt = Time.UnscaledDeltaTime;
        if (isWaiting)
        {
            waitTimer -= dt;
            if (waitTimer > 0f)
                return;
            isWaiting = false;
            if (body != null)
            {
                body.IsKinematic = true;
                body.DetectCollisions = false;
            }
        }
        var target = player.GetCenterPosition3D();
        var next = Mathf.MoveTowards(Transform.Position, target, speed * dt);
        Transform.Position = next;
        if (Vector3.Distance(next, target) < ARRIVAL_DISTANCE)
        {
            _counted = true;
            var game = player.GetGame() ?? Game.Instance;
            game?.AddPlayerCoin(value);
            game?.RemovePendingVisual();
            PrefabPool.Release(GameObject);
        }
    }
}
