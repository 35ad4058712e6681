namespace Sightline.Engine;

/// <summary>A wait that is asked once per frame whether to go on waiting (web requests, ads, ...).</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool KeepWaiting { get; }
}
