namespace Sightline.Game.Services.Records;

/// <summary>The body of one tracking post: who sends, then the batch of events in order.</summary>
public sealed class TrackingMessage
{
    public string bundleId = "";
    public string country = "";
    public string device = "";
    public string platform = "";
    public string vtUid = "";
    public string osVersion = "";
    public string vtSdkVersion = "";
    public List<TrackingEvent> subMessages = new();
}
