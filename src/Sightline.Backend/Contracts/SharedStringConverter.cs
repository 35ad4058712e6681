using System.IO.Hashing;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Sightline.Backend.Contracts;

/// <summary>
/// Reads the short texts that tracking posts repeat over and over (game, country, device, event names, the
/// configuration and app version) into one shared copy each. PERF: a busy server reads the same few hundred
/// values in every post; making a new string of each was most of what a post left for the garbage collector.
/// The cache has a fixed number of slots and a value that misses simply takes its slot, so odd or hostile
/// values cost a string each, as before, and never make it grow.
/// </summary>
public sealed class SharedStringConverter : JsonConverter<string?>
{
    /// <summary>Longer values are read as usual (they are rarely repeated and would crowd the slots).</summary>
    public const int MAX_BYTES = 64;

    private const int SLOTS = 4096;

    private sealed class Entry(byte[] utf8, string text)
    {
        public readonly byte[] Utf8 = utf8;
        public readonly string Text = text;
    }

    // Each slot is replaced whole (one reference write), so readers on other threads see an old entry or a new one.
    private static readonly Entry?[] slots = new Entry?[SLOTS];

    public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Anything unusual (not a string, escapes, a value split across buffers, a long one) is read as usual,
        // with the usual errors.
        if (reader.TokenType != JsonTokenType.String || reader.ValueIsEscaped || reader.HasValueSequence || reader.ValueSpan.Length > MAX_BYTES)
            return reader.GetString();
        var utf8 = reader.ValueSpan;
        var slot = (int)(XxHash3.HashToUInt64(utf8) & (SLOTS - 1));
        if (slots[slot] is { } entry && entry.Utf8.AsSpan().SequenceEqual(utf8))
            return entry.Text;
        // GetString checks the bytes are UTF-8, so a value in a slot is always one that was read as valid.
        var text = reader.GetString()!;
        slots[slot] = new Entry(utf8.ToArray(), text);
        return text;
    }

    public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) => writer.WriteStringValue(value);
}
