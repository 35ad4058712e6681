/*
 * Pins the keys EventKey.ForPost derives for the events of a post, since stored events are
 * recognised by them when a batch is sent again. One test compares whole keys with fixed hex
 * values, and the other checks that moving text between neighbouring fields changes the key.
 */
using Sightline.Backend.Contracts;
using Sightline.Backend.Storage;

namespace Sightline.Backend.Tests;

public sealed class EventKeyTests
{
    // Keys already in a database must come out the same from every later server, or a batch sent again after an
    // upgrade would be stored twice. These were worked out by hand from the layout: each text length-prefixed
    // (32-bit, big-endian) in UTF-8, the time as a big-endian 64-bit number after the value, SHA-256, then the ordinal.
    [Fact]
    public void Keys_do_not_change_between_server_versions()
    {
        // Builds a new but equal event on each call, so the two keys below share their 64 hash
        // digits and differ only in the last 8, the ordinal.
        TrackingEvent Attempt() => new()
        {
            EventName = "level_attempts_3", Value = "level_03", TimeInMs = 1_700_000_000_000,
            Id = "6f1c2a52-0d7e-4a52-9a3b-2f1e5c7d9b10", CfgId = "default_v1", AppVersion = "1.0-7",
        };
        var keys = EventKey.ForPost(EventStream.NORMAL, new TrackingMessage
        {
            BundleId = "com.vantry.sightline", VtUid = "0123456789abcdef0123456789abcdef", SubMessages = [Attempt(), Attempt()],
        });
        Assert.Equal("8C49004BECC031B3A5D151A8F9B173E719A8BB25482C01D3A8A0915272162EDB00000000", Convert.ToHexString(keys[0]));
        Assert.Equal("8C49004BECC031B3A5D151A8F9B173E719A8BB25482C01D3A8A0915272162EDB00000001", Convert.ToHexString(keys[1]));

        // The user id is one character but two bytes in UTF-8, so encoding it differently changes
        // the hash. The null fields must still give a key.
        var unusual = EventKey.ForPost(EventStream.CROSS_PROMO, new TrackingMessage
        {
            BundleId = "b", VtUid = "\u00fc", SubMessages = [new TrackingEvent { EventName = "e", Value = null, Id = null, CfgId = null, AppVersion = null }],
        });
        Assert.Equal("683D9E4DA5C438E52383309EF9ACD7087D341414CD234F0A6E5A33E6E304839A00000000", Convert.ToHexString(unusual[0]));
    }

    [Theory]
    [InlineData("value", "ab", "id", "c", "value", "a", "id", "bc")]
    [InlineData("eventName", "open", "value", "", "eventName", "ope", "value", "n")]
    [InlineData("cfgId", "x", "appVersion", "", "cfgId", "", "appVersion", "x")]
    public void Keys_tell_apart_events_whose_fields_only_split_the_same_text_differently(
        string fieldA, string valueA, string fieldB, string valueB, string fieldC, string valueC, string fieldD, string valueD)
    {
        // In the first case "ab" and "c" face "a" and "bc": joined without lengths, both read
        // "abc" and would hash alike.
        var first = new TrackingEvent { EventName = "e", TimeInMs = 1 };
        var second = new TrackingEvent { EventName = "e", TimeInMs = 1 };
        Set(first, fieldA, valueA);
        Set(first, fieldB, valueB);
        Set(second, fieldC, valueC);
        Set(second, fieldD, valueD);
        var keys = EventKey.ForPost(EventStream.NORMAL, new TrackingMessage { BundleId = "b", VtUid = "u", SubMessages = [first, second] });
        Assert.NotEqual(keys[0], keys[1]);
    }

    private static void Set(TrackingEvent e, string field, string value)
    {
        switch (field)
        {
            case "eventName": e.EventName = value; break;
            case "value": e.Value = value; break;
            case "id": e.Id = value; break;
            case "cfgId": e.CfgId = value; break;
            case "appVersion": e.AppVersion = value; break;
            // A misspelt field name in the test data fails here instead of leaving the event
            // unchanged.
            default: throw new ArgumentException(field);
        }
    }
}
