namespace Sightline.Game.Events;

/// <summary>The "value" of a channel that carries nothing.</summary>
public readonly struct NoPayload
{
    public static readonly NoPayload Value = default;
}
