using Sightline.Engine;

namespace Sightline.Game.Characters;

/// <summary>A named animation set of a character (one per kind of gun it can hold).</summary>
public sealed class AnimatorSet
{
    public string name = "";
    public AnimatorController? controller;
}
