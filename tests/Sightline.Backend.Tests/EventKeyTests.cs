using Sightline.Backend.Contracts;
using Sightline.Backend.Storage;

namespace Sightline.Backend.Tests;

public sealed class EventKeyTests
{
    [Theory]
    [InlineData("value", "ab", "id", "c", "value", "a", "id", "bc")]
    [InlineData("eventName", "open", "value", "", "eventName", "ope", "value", "n")]
    [InlineData("cfgId", "x", "appVersion", "", "cfgId", "", "appVersion", "x")]
    public void Keys_tell_apart_events_whose_fields_only_split_the_same_text_differently(
        string fieldA, string valueA, string fieldB, string valueB, string fieldC, string valueC, string fieldD, string valueD)
    {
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
            default: throw new ArgumentException(field);
        }
    }
}
