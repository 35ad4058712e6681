/*
 * Pins down the time, date and Base64 helpers of Utils with exact inputs and outputs. Two of the
 * tests swap shared state, the Utils clock and the current culture, and put it back in a finally
 * block so that a failed assertion can't affect other tests.
 */
using System.Globalization;
using Vantry;

namespace Sightline.Game.Tests.Foundation;

public class TimeAndTextTests
{
    /// <summary>
    /// Fractions are cut off, not rounded: 59.9 gives 0:59. The hour part appears from 3600 seconds
    /// on, and minutes are then padded to two digits.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(59.9f, "0:59")]
    [InlineData(61f, "1:01")]
    [InlineData(3599.5f, "59:59")]
    [InlineData(3600f, "1:00:00")]
    [InlineData(3661f, "1:01:01")]
    [InlineData(36000f + 59 * 60 + 59.99f, "10:59:59")]
    public void Durations_read_as_minutes_or_hours(float seconds, string expected)
    {
        Assert.Equal(expected, Utils.GetTimeString(seconds));
    }

    [Fact]
    public void The_timestamp_is_whole_milliseconds_since_the_epoch()
    {
        var saved = Utils.Clock;
        try
        {
            // 9999 ticks are 0.9999 ms, one tick short of a millisecond, so 1500.9999 ms must come
            // out as 1500 and not 1501.
            Utils.Clock = new FixedClock(new DateTimeOffset(1970, 1, 1, 0, 0, 1, 500, TimeSpan.Zero).AddTicks(9999));
            Assert.Equal(1500, Utils.GetTimeStamp());
        }
        finally
        {
            Utils.Clock = saved;
        }
    }

    [Fact]
    public void A_timestamp_converts_as_seconds_after_the_epoch_in_utc()
    {
        // 86400 seconds are one full day and the .25 becomes 250 ms, hence 2 January 1970 at
        // 00:00:00.250.
        var time = Utils.ConvertTimestampToDateTime(86400.25);

        Assert.Equal(new DateTime(1970, 1, 2, 0, 0, 0, 250, DateTimeKind.Utc), time);
        Assert.Equal(DateTimeKind.Utc, time.Kind);
    }

    /// <summary>
    /// Month stays before day in both cultures; only the separator follows the region. Each parser
    /// must also refuse the other's format.
    /// </summary>
    [Theory]
    [InlineData("en-US", "12/22/2026 21:05:09", "12/22/2026")]
    [InlineData("de-DE", "12.22.2026 21:05:09", "12.22.2026")]
    public void Dates_use_the_fixed_pattern_with_the_regional_separator(string culture, string full, string shortText)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            var time = new DateTime(2026, 12, 22, 21, 5, 9);

            Assert.Equal(full, Utils.ConvertDateTimeToString(time));
            Assert.Equal(shortText, Utils.ConvertDateTimeToShortDateString(time));
            Assert.True(Utils.TryParseDateTimeExact(full, out var parsed));
            Assert.Equal(time, parsed);
            Assert.True(Utils.TryParseShortDateString(shortText, out var day));
            Assert.Equal(time.Date, day);
            Assert.False(Utils.TryParseDateTimeExact(shortText, out _));
            Assert.False(Utils.TryParseShortDateString(full, out _));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Base64_decodes_to_utf8_text_and_rejects_what_is_not_base64()
    {
        Assert.Equal("Sightline é", Utils.DecodeBase64(Convert.ToBase64String("Sightline é"u8.ToArray())));
        Assert.Throws<FormatException>(() => Utils.DecodeBase64("not base64!"));
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
