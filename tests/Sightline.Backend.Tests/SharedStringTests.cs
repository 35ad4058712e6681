using System.Text.Json;
using Sightline.Backend.Contracts;

namespace Sightline.Backend.Tests;

/// <summary>Texts read through the shared copies come out exactly as sent, however many different ones pass.</summary>
public sealed class SharedStringTests
{
    private static readonly JsonSerializerOptions RAW = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    [Fact]
    public void Every_text_reads_back_as_sent_while_slots_are_taken_over()
    {
        // Far more different values than there are slots, each read twice (a hit must give the same text, never a
        // neighbour's), with escapes, non-ASCII letters, a value just over the length the copies take, and an empty one.
        var values = Enumerable.Range(0, 20_000).Select(i => $"level_attempts_{i}")
            .Concat(["", "caf\u00e9", "\u5173\u5361_3", "tab\there", "quote\"d", new string('x', SharedStringConverter.MAX_BYTES),
                new string('y', SharedStringConverter.MAX_BYTES + 1)])
            .ToList();
        for (var round = 0; round < 2; round++)
        {
            foreach (var value in values)
            {
                // Written as the game writes it: letters beyond ASCII as UTF-8, only quotes and control characters escaped.
                var text = JsonSerializer.Serialize(value, RAW);
                var json = $"{{\"eventName\":{text},\"value\":{text},\"cfgId\":{text}}}";
                var read = JsonSerializer.Deserialize(json, BackendJsonContext.Default.TrackingEvent)!;
                Assert.Equal((value, value, value), (read.EventName, read.Value, read.CfgId));
            }
        }
    }

    [Theory]
    [InlineData("{\"eventName\":12}")]
    [InlineData("{\"eventName\":true}")]
    [InlineData("{\"eventName\":{}}")]
    [InlineData("{\"eventName\":\"\\ud800\"}")]
    public void What_is_not_a_text_is_refused_as_before(string json)
    {
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize(json, BackendJsonContext.Default.TrackingEvent));
    }

    [Fact]
    public void Null_stays_null() =>
        Assert.Null(JsonSerializer.Deserialize("{\"eventName\":null}", BackendJsonContext.Default.TrackingEvent)!.EventName);
}
