/*
 * Holds a tutorial script until one character is dead, polled each frame by Tutorial; a character
 * already dead ends the wait at the first poll.
 */
using Sightline.Game.Characters;

namespace Sightline.Game.Play;

/// <summary>Waits until a character has died.</summary>
public sealed class TutorialWaitCharacterDeadCommand : TutorialWaitCommand
{
    public readonly Character character;

    public TutorialWaitCharacterDeadCommand(Tutorial tutorial, Character character) : base(tutorial)
        => this.character = character ?? throw new ArgumentNullException(nameof(character));

    public override bool Update(float dt) => character.IsDead();
}
