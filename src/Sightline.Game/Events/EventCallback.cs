using Sightline.Engine;

namespace Sightline.Game.Events;

/// <summary>One callback of a response list as authored in a template: a method name called on an object's behaviours.</summary>
public class EventCallback
{
    public GameObject? target;
    public string method = "";
}
