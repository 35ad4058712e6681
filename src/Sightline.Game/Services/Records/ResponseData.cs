namespace Sightline.Game.Services.Records;

/// <summary>Reply of the configuration request: message holds the address of the current configuration file.</summary>
public sealed class ResponseData
{
    public string message = "";
}
