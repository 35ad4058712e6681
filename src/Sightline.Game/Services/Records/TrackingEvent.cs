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
}
