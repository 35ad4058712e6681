namespace Sightline.Engine.Input;

/// <summary>Marks components that take pointer events; the event is delivered to enabled behaviours only.</summary>
public interface IEventSystemHandler
{
}
