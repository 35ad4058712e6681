namespace Sightline.Game.AI;

/// <summary>Which action kind serves one state of a behaviour, and with which parameters.</summary>
public sealed class AIActionData
{
    /// <summary>The action kind's name in the game's factory ("move", "chase", "shoot", "wander").</summary>
    public string type = "";

    public AIParameter[] parameters = [];
}
