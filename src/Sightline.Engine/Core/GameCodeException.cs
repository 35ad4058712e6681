namespace Sightline.Engine;

/// <summary>An exception from game code rethrown out of the frame loop (only with <see cref="Runtime.ThrowExceptions"/>).</summary>
public sealed class GameCodeException : Exception
{
    public GameCodeException(Exception inner) : base(inner.Message, inner)
    {
    }
}
