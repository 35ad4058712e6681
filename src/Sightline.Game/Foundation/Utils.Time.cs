using System.Globalization;
using System.Text;

namespace Vantry;

public static partial class Utils
{
    public const string DATE_TIME_FORMAT = "MM/dd/yyyy HH:mm:ss";
    public const string SHORT_DATE_FORMAT = "MM/dd/yyyy";

    /// <summary>The wall clock behind timestamps and dates; tests swap it for a fixed one.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Now, in whole milliseconds since 1970-01-01 00:00:00 UTC.</summary>
    public static long GetTimeStamp() => Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>1970-01-01 00:00:00 UTC plus the given number of seconds.</summary>
    public static DateTime ConvertTimestampToDateTime(double timestamp) =>
        DateTime.UnixEpoch.AddSeconds(timestamp);

    public static string ConvertDateTimeToString(DateTime time) =>
        time.ToString(DATE_TIME_FORMAT, CultureInfo.CurrentCulture);

    public static string ConvertDateTimeToShortDateString(DateTime time) =>
        time.ToString(SHORT_DATE_FORMAT, CultureInfo.CurrentCulture);

    public static bool TryParseDateTimeExact(string time, out DateTime outTime) =>
        DateTime.TryParseExact(time, DATE_TIME_FORMAT, CultureInfo.CurrentCulture, DateTimeStyles.None, out outTime);

    public static bool TryParseShortDateString(string time, out DateTime outTime) =>
        DateTime.TryParseExact(time, SHORT_DATE_FORMAT, CultureInfo.CurrentCulture, DateTimeStyles.None, out outTime);

    /// <summary>A duration as "m:ss", or "h:mm:ss" from one hour on.</summary>
    public static string GetTimeString(float totalSeconds)
    {
        var s = (int)totalSeconds;
        if (s >= 3600)
        {
            var hours = s / 3600;
            var rest = totalSeconds % 3600;
            var minutes = (int)(rest / 60);
            var seconds = (int)(rest % 60);
            return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", hours, minutes, seconds);
        }
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", s / 60, (int)(totalSeconds % 60));
    }

    /// <summary>The UTF-8 text of standard Base64 data; throws FormatException when it isn't Base64.</summary>
    public static string DecodeBase64(string encodeStr) =>
        Encoding.UTF8.GetString(Convert.FromBase64String(encodeStr));
}
