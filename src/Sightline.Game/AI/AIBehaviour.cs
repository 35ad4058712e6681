using Sightline.Game.Characters.Roles;

namespace Sightline.Game.AI;

/// <summary>
/// An enemy's conduct: a small state machine whose states are action types and whose state bodies are
/// <see cref="AIAction"/>s. Subclasses decide when to switch; the action carries the state out.
/// </summary>
public abstract class AIBehaviour
{
    public enum ActionType
    {
        UNKNOWN = -1,
        NORMAL = 0,
        GOTO = 1,
        ROTATE = 2,
        SHOOT = 3,
        SEARCH = 4,
        CHASE = 5,
    }

    public Dictionary<ActionType, AIAction> actions = new();
    public Enemy? enemy;
    public AIAction? curAction;
    public ActionType curActionType = ActionType.UNKNOWN;

    public virtual void Init(Enemy enemy, IReadOnlyDictionary<string, string> parameters)
    {
        this.enemy = enemy;
        actions = new Dictionary<ActionType, AIAction>();
        curAction = null;
        curActionType = ActionType.UNKNOWN;
    }

    public virtual void Start()
    {
    }

    public virtual void OnEndAction(ActionType actionType)
    {
    }

    public virtual void OnBeginAction(ActionType actionType)
    {
    }

    public virtual void Update(float dt) => curAction?.Update(dt);

    /// <summary>Puts the action in charge of one state; a state has at most one action.</summary>
    public void AddAction(ActionType actionType, AIAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!actions.TryAdd(actionType, action))
            throw new InvalidOperationException($"The AI description gives two actions for the state {actionType}.");
    }

    public void SetAction(ActionType actionType)
    {
        if (actionType == curActionType)
            return;
        curAction?.End();
        OnEndAction(curActionType);
        curActionType = actionType;
        curAction = actions.TryGetValue(actionType, out var next) ? next : null;
        curAction?.Begin();
        OnBeginAction(actionType);
    }

    public ActionType GetActionType() => curActionType;

    public static string GetParameter(IReadOnlyDictionary<string, string> parameters, string key) => AIParameters.GetParameter(parameters, key);

    public static float GetFloatParameter(IReadOnlyDictionary<string, string> parameters, string key, float defaultValue)
        => AIParameters.GetFloatParameter(parameters, key, defaultValue);

    public static int GetIntParameter(IReadOnlyDictionary<string, string> parameters, string key, int defaultValue)
        => AIParameters.GetIntParameter(parameters, key, defaultValue);
}
