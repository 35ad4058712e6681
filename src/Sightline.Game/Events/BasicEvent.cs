namespace Sightline.Game.Events;

/// <summary>A channel that carries nothing.</summary>
public sealed class BasicEvent : GameEvent<NoPayload>
{
    public void Raise() => Raise(NoPayload.Value);
}
