/*
 * Carries the token and player identity that FireBaseMgr.Register serialises into its POST body.
 */
namespace Sightline.Game.Services.Records;

/// <summary>Body of the push registration.</summary>
public sealed class PushRegisterParams
{
    public string token = "";
    public string platform = "FCM";
    public string vtUid = "";
    public string bundleId = "";
    public string country = "";
}
