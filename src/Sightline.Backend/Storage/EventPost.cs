using Sightline.Backend.Contracts;

namespace Sightline.Backend.Storage;

/// <summary>One tracking post waiting to be stored, with the queue it came in on and the keys of its events.</summary>
public sealed class EventPost
{
    public string Stream { get; }
    public TrackingMessage Message { get; }
    public byte[][] Keys { get; }

    /// <summary>PERF: the keys are hashed here, on the request's thread, not by the single writer.</summary>
    public EventPost(string stream, TrackingMessage message)
    {
        Stream = stream;
        Message = message;
        Keys = EventKey.ForPost(stream, message);
    }
}
