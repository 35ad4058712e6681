using Sightline.Engine;

namespace Sightline.Game.Play;

/// <summary>On an enemy placement: the AI behaviour to use instead of the template's own.</summary>
public sealed class EnemyOverrideBehaviour : Behaviour
{
    public string behaviourName = "";
}
