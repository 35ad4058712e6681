using System.Text.Json.Serialization;

namespace Sightline.Backend.Contracts;

/// <summary>One analytics event as the game records it.</summary>
public sealed class TrackingEvent
{
    [JsonPropertyName("eventName")] public string? EventName { get; set; } = "";
    [JsonPropertyName("value")] public string? Value { get; set; } = "";
    [JsonPropertyName("timeInMs")] public long TimeInMs { get; set; }
    [JsonPropertyName("id")] public string? Id { get; set; } = "";
    [JsonPropertyName("cfgId")] public string? CfgId { get; set; } = "";
    [JsonPropertyName("appVersion")] public string? AppVersion { get; set; } = "";

    /// <summary>The event's number in the game's run, when the game sends one: it tells equal events apart.</summary>
    [JsonPropertyName("seq")] public long? Seq { get; set; }

    public string? Validate(int index)
    {
        var at = $"subMessages[{index}].";
        return FieldRules.First(
            FieldRules.Required(EventName, at + "eventName", FieldRules.SHORT),
            FieldRules.Text(Value, at + "value", FieldRules.LONG),
            TimeInMs < 0 ? $"{at}timeInMs must not be negative" : null,
            Seq < 0 ? $"{at}seq must not be negative" : null,
            FieldRules.Text(Id, at + "id", FieldRules.SHORT),
            FieldRules.Text(CfgId, at + "cfgId", FieldRules.SHORT),
            FieldRules.Text(AppVersion, at + "appVersion", FieldRules.SHORT));
    }
}
