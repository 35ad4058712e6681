namespace Sightline.Game.Foundation;

/// <summary>JSON arrays of records, which the record JSON form can only read wrapped in an object.</summary>
public static class JsonHelper
{
    /// <summary>The records of a JSON array text, in order; throws on malformed text.</summary>
    public static T[] getJsonArray<T>(string json)
    {
        var wrapper = JsonRecords.FromJson<Wrapper<T>>("{ \"array\": " + json + "}");
        return wrapper?.array ?? [];
    }

    /// <summary>The JSON array text of the records.</summary>
    public static string getString<T>(T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        return "[" + string.Join(",", array.Select(item => JsonRecords.ToJson(item))) + "]";
    }

    /// <summary>The object a JSON array is wrapped in.</summary>
    public class Wrapper<T>
    {
        public T[]? array;
    }
}
