/*
 * Pins the text JsonHelper makes for arrays of records, what it reads back, and which inputs it
 * rejects.
 */
using System.Text.Json;
using Sightline.Game.Foundation;

namespace Sightline.Game.Tests.Foundation;

public class JsonHelperTests
{
    [Fact]
    public void An_array_text_is_the_records_json_joined_in_brackets()
    {
        var one = new SampleEvent { eventName = "start", value = "1", timeInMs = 7 };

        Assert.Equal("[]", JsonHelper.getString(Array.Empty<SampleEvent>()));
        // A single record's array text must equal the JsonRecords text in brackets, so the two
        // writers can't drift apart.
        Assert.Equal("[" + JsonRecords.ToJson(one) + "]", JsonHelper.getString([one]));
        Assert.Equal("{\"eventName\":\"start\",\"value\":\"1\",\"timeInMs\":7}", JsonRecords.ToJson(one));
    }

    [Fact]
    public void An_array_text_reads_back_in_order()
    {
        // Each record here lacks one field. The first has no value, which therefore stays at the
        // "" its field initializer gives.
        var events = JsonHelper.getJsonArray<SampleEvent>(
            "[{\"eventName\":\"a\",\"timeInMs\":1},{\"eventName\":\"b\",\"value\":\"v\"}]");

        Assert.Equal(["a", "b"], events.Select(e => e.eventName));
        Assert.Equal(1, events[0].timeInMs);
        Assert.Equal("v", events[1].value);
        Assert.Equal("", events[0].value);
    }

    /// <summary>
    /// Empty text, a cut-off array, an object instead of an array, and numbers where records
    /// belong.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[{\"eventName\":")]
    [InlineData("{\"eventName\":\"a\"}")]
    [InlineData("[1, 2]")]
    public void Malformed_array_text_fails_with_a_json_error(string json)
    {
        Assert.Throws<JsonException>(() => JsonHelper.getJsonArray<SampleEvent>(json));
    }

    [Fact]
    public void A_null_array_reads_as_empty()
    {
        Assert.Empty(JsonHelper.getJsonArray<SampleEvent>("null"));
    }
}
