namespace Sightline.Game.Play;

/// <summary>A screen that runs an action when it closes (the rate screen, followed by the win screen).</summary>
public interface IClosingView
{
    Action? closeCallback { get; set; }
}
