using System.Text.Json.Serialization;

namespace Sightline.Backend.Contracts;

/// <summary>Reply of the remote-configuration request: the address of the current configuration file.</summary>
public sealed class ResponseData
{
    [JsonPropertyName("message")] public string Message { get; set; } = "";
}
