namespace Sightline.Game.Services.Records;

/// <summary>One analytics event as the backend takes it; also the saved form in "tracking.bin".</summary>
public sealed class TrackingEvent
{
    public string eventName = "";
    public string value = "";
    public long timeInMs;
    public string id = "";
    public string cfgId = "";
    public string appVersion = "";

    /// <summary>
    /// The event's number in its run, counting up from 1 as events are recorded: two real events with equal fields
    /// in the same millisecond differ in it, while a batch sent again carries the same numbers, so the backend
    /// stores each event once. 0 in queues saved by builds that had no number.
    /// </summary>
    public long seq;
}
