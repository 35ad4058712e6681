using System.Text.Json.Serialization;

namespace Sightline.Backend.Contracts;

/// <summary>One analytics event as the game records it.</summary>
public sealed class TrackingEvent
{
    [JsonPropertyName("eventName"), JsonConverter(typeof(SharedStringConverter))] public string? EventName { get; set; } = "";
    [JsonPropertyName("value"), JsonConverter(typeof(SharedStringConverter))] public string? Value { get; set; } = "";
    [JsonPropertyName("timeInMs")] public long TimeInMs { get; set; }
    [JsonPropertyName("id"), JsonConverter(typeof(SharedStringConverter))] public string? Id { get; set; } = "";
    [JsonPropertyName("cfgId"), JsonConverter(typeof(SharedStringConverter))] public string? CfgId { get; set; } = "";
    [JsonPropertyName("appVersion"), JsonConverter(typeof(SharedStringConverter))] public string? AppVersion { get; set; } = "";

    /// <summary>The event's number in the game's run, when the game sends one: it tells equal events apart.</summary>
    [JsonPropertyName("seq")] public long? Seq { get; set; }

    /// <summary>
    /// Null, or what is wrong with the event, named by its place in the post. PERF: this runs for every event of
    /// every post, so the checks allocate nothing; the place is put in front only when something is wrong.
    /// </summary>
    public string? Validate(int index)
    {
        var fault = FieldRules.Required(EventName, "eventName", FieldRules.SHORT)
            ?? FieldRules.Text(Value, "value", FieldRules.LONG)
            ?? (TimeInMs < 0 ? "timeInMs must not be negative" : null)
            ?? (Seq < 0 ? "seq must not be negative" : null)
            ?? FieldRules.Text(Id, "id", FieldRules.SHORT)
            ?? FieldRules.Text(CfgId, "cfgId", FieldRules.SHORT)
            ?? FieldRules.Text(AppVersion, "appVersion", FieldRules.SHORT);
        return fault is null ? null : $"subMessages[{index}].{fault}";
    }
}
