namespace Sightline.Game.Services.Records;

/// <summary>Body of the identity request; keys in this order.</summary>
public sealed class AuthenInfo
{
    public string advertisingId = "";
    public string developerDeviceId = "";
    public string bundleId = "";
    public string platform = "";
    public string country = "";
    public string device = "";
    public string osVersion = "";
    public string vtUid = "";
    public string facebookId = "";
}
