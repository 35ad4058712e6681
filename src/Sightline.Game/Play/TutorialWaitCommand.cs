namespace Sightline.Game.Play;

/// <summary>A line of a tutorial script that holds the script until something happens.</summary>
public abstract class TutorialWaitCommand
{
    protected TutorialWaitCommand(Tutorial tutorial) => this.tutorial = tutorial ?? throw new ArgumentNullException(nameof(tutorial));

    public readonly Tutorial tutorial;

    public virtual void Begin() { }

    public virtual void End() { }

    /// <summary>One frame of real time; true once the wait is over.</summary>
    public abstract bool Update(float dt);
}
