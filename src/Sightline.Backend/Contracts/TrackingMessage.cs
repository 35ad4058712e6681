using System.Text.Json.Serialization;

namespace Sightline.Backend.Contracts;

/// <summary>One tracking post: who sends, and a batch of events in queue order.</summary>
public sealed class TrackingMessage : IRequestBody
{
    /// <summary>The game posts at most five events at a time; this leaves room without letting one post flood the store.</summary>
    public const int MAX_EVENTS_PER_POST = 100;

    [JsonPropertyName("bundleId"), JsonConverter(typeof(SharedStringConverter))] public string? BundleId { get; set; } = "";
    [JsonPropertyName("country"), JsonConverter(typeof(SharedStringConverter))] public string? Country { get; set; } = "";
    [JsonPropertyName("device"), JsonConverter(typeof(SharedStringConverter))] public string? Device { get; set; } = "";
    [JsonPropertyName("platform"), JsonConverter(typeof(SharedStringConverter))] public string? Platform { get; set; } = "";
    [JsonPropertyName("vtUid"), JsonConverter(typeof(SharedStringConverter))] public string? VtUid { get; set; } = "";
    [JsonPropertyName("osVersion"), JsonConverter(typeof(SharedStringConverter))] public string? OsVersion { get; set; } = "";
    [JsonPropertyName("vtSdkVersion"), JsonConverter(typeof(SharedStringConverter))] public string? VtSdkVersion { get; set; } = "";
    /// <summary>
    /// Both the list and its entries are nullable because JSON can hold null in either place;
    /// Validate refuses both cases.
    /// </summary>
    [JsonPropertyName("subMessages")] public List<TrackingEvent?>? SubMessages { get; set; }

    public string? Validate()
    {
        // PERF: a chain, not FieldRules.First: every post passes here, and a clean one allocates nothing.
        var header = FieldRules.Required(BundleId, "bundleId", FieldRules.SHORT)
            ?? FieldRules.Text(Country, "country", FieldRules.SHORT)
            ?? FieldRules.Text(Device, "device", FieldRules.LONG)
            ?? FieldRules.Text(Platform, "platform", FieldRules.SHORT)
            ?? FieldRules.Required(VtUid, "vtUid", FieldRules.SHORT)
            ?? FieldRules.Text(OsVersion, "osVersion", FieldRules.LONG)
            ?? FieldRules.Text(VtSdkVersion, "vtSdkVersion", FieldRules.SHORT);
        if (header is not null)
            return header;
        if (SubMessages is null)
            return "subMessages is required";
        if (SubMessages.Count > MAX_EVENTS_PER_POST)
            return $"subMessages holds more than {MAX_EVENTS_PER_POST} events";
        for (var i = 0; i < SubMessages.Count; i++)
        {
            var error = SubMessages[i] is { } e ? e.Validate(i) : $"subMessages[{i}] is null";
            if (error is not null)
                return error;
        }
        return null;
    }
}
