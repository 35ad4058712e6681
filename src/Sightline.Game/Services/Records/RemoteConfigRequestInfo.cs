namespace Sightline.Game.Services.Records;

/// <summary>Body of the configuration request.</summary>
public sealed class RemoteConfigRequestInfo
{
    public string bundleId = "";
    public string vtUid = "";
    public string platform = "";
    public int buildNumber;
}
