using System.Text.Json;

namespace Sightline.Game.Foundation;

/// <summary>
/// The game's JSON form of plain records: public fields (and properties) by name, compact, case-sensitive.
/// Used for backend bodies and replies and for settings kept as JSON text in the key-value store.
/// </summary>
public static class JsonRecords
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
    };

    /// <summary>The compact JSON text of a record.</summary>
    public static string ToJson(object? data) =>
        data == null ? "null" : JsonSerializer.Serialize(data, data.GetType(), Options);

    /// <summary>The record read from JSON text; throws <see cref="JsonException"/> on malformed text.</summary>
    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);
}
