using Sightline.Engine;

namespace Sightline.Game.AI;

/// <summary>
/// The description of an enemy's conduct, loaded from "AIBehaviours/" + name: the behaviour kind, its parameters
/// and one action per state.
/// </summary>
public sealed class AIBehaviourData : ScriptableObject
{
    /// <summary>The behaviour kind's name in the game's factory ("basic", "none").</summary>
    public string type = "";

    public AIParameter[] parameters = [];

    public Action[] actions = [];

    /// <summary>The action that runs while the behaviour is in one state.</summary>
    public sealed class Action
    {
        public AIBehaviour.ActionType actionType = AIBehaviour.ActionType.UNKNOWN;

        public AIActionData actionData = new();
    }
}
