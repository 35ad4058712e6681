/*
 * Picks the enemy's state from what it currently senses. Start enters NORMAL, and each Update runs
 * the current action and then makes at most one transition through SetAction. In every state the
 * player target is tested before the alert, so seeing the player outranks a noise. SEARCH is the
 * only state that ends by time, counted down in searchTimer.
 */
using Sightline.Game.Characters.Roles;

namespace Sightline.Game.AI;

/// <summary>
/// Wanders until it sees or hears something: shoots the player when it can, chases it when it cannot, walks to a
/// noise, and searches for a while when the trail goes cold.
/// </summary>
public sealed class BasicAIBehaviour : AIBehaviour
{
    public float searchTime;
    public float searchTimer;

    public override void Init(Enemy enemy, IReadOnlyDictionary<string, string> parameters)
    {
        base.Init(enemy, parameters);
        searchTime = GetFloatParameter(parameters, "search_time", 1f);
        searchTimer = 0f;
    }

    public override void Start()
    {
        base.Start();
        // Init left the state at UNKNOWN, which matches no case in Update, so without this call
        // the enemy would stay idle.
        SetAction(ActionType.NORMAL);
    }

    public override void OnBeginAction(ActionType actionType)
    {
        base.OnBeginAction(actionType);
        // SetAction calls this on each real state change, so every new search gets the full time,
        // even after one cut short by a noise.
        if (actionType == ActionType.SEARCH)
            searchTimer = searchTime;
    }

    public override void Update(float dt)
    {
        // The action runs before the checks, so they see its effects from this frame, and a newly
        // chosen action gets its first Update on the next call.
        base.Update(dt);
        var e = enemy;
        if (e == null)
            return;
        switch (curActionType)
        {
            case ActionType.NORMAL:
                if (e.HasPlayerTarget())
                    SetAction(TargetAction(e));
                else if (e.IsAlerted())
                    SetAction(ActionType.GOTO);
                break;
            case ActionType.GOTO:
                if (e.HasPlayerTarget())
                    SetAction(TargetAction(e));
                else if (!e.IsAlerted())
                    SetAction(ActionType.SEARCH);
                break;
            case ActionType.SEARCH:
                if (e.HasPlayerTarget())
                    SetAction(TargetAction(e));
                else if (e.IsAlerted())
                    SetAction(ActionType.GOTO);
                else
                {
                    // With searchTime 1 and dt 0.4 the timer goes 0.6, 0.2, -0.2 and the third
                    // update returns to NORMAL; a zero or negative search time ends on the first.
                    searchTimer -= dt;
                    if (searchTimer <= 0f)
                        SetAction(ActionType.NORMAL);
                }
                break;
            case ActionType.SHOOT:
                if (!e.HasPlayerTarget())
                    SetAction(NonTargetAction(e));
                else if (!e.CanShootPlayer())
                    SetAction(ActionType.CHASE);
                break;
            case ActionType.CHASE:
                if (!e.HasPlayerTarget())
                    SetAction(NonTargetAction(e));
                else if (e.CanShootPlayer())
                    SetAction(ActionType.SHOOT);
                break;
        }
    }

    private static ActionType TargetAction(Enemy e) => e.CanShootPlayer() ? ActionType.SHOOT : ActionType.CHASE;

    private static ActionType NonTargetAction(Enemy e) => e.IsAlerted() ? ActionType.GOTO : ActionType.SEARCH;
}
