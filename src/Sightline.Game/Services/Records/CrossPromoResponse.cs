/*
 * Holds plain data for one promoted game; the fields start as empty strings, so a new record
 * contains no nulls.
 */
namespace Sightline.Game.Services.Records;

/// <summary>One promoted game of the backend's list.</summary>
public sealed class CrossPromoResponse
{
    public string imageLink = "";
    public string clickedLink = "";
    public string name = "";
    public string impressionLink = "";
    public string campaignId = "";
    public string bundleId = "";
    public string appId = "";
    public string resolution = "";
}
