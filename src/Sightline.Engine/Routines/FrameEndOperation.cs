namespace Sightline.Engine;

/// <summary>An operation with nothing to do but end at the next frame end.</summary>
internal sealed class FrameEndOperation : AsyncOperation
{
    public void Finish() => Complete();
}
