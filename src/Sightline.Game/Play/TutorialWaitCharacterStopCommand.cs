using Sightline.Game.Characters;

namespace Sightline.Game.Play;

/// <summary>Waits until a character has nowhere left to walk, or has died.</summary>
public sealed class TutorialWaitCharacterStopCommand : TutorialWaitCommand
{
    public readonly Character character;

    public TutorialWaitCharacterStopCommand(Tutorial tutorial, Character character) : base(tutorial)
        => this.character = character ?? throw new ArgumentNullException(nameof(character));

    public override bool Update(float dt) => character.IsDead() || !character.HasTarget();
}
