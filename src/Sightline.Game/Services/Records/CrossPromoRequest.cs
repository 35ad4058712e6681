namespace Sightline.Game.Services.Records;

/// <summary>Body of the promotion list request.</summary>
public sealed class CrossPromoRequest
{
    public string vtUid = "";
    public string platform = "";
    public string bundleId = "";
}
