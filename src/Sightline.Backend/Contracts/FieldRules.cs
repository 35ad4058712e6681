namespace Sightline.Backend.Contracts;

/// <summary>Checks shared by the request bodies; each returns null or the message for the client.</summary>
public static class FieldRules
{
    /// <summary>Identifiers, codes, names.</summary>
    public const int SHORT = 128;

    /// <summary>Free descriptive texts (device model, OS description, event values).</summary>
    public const int LONG = 1024;

    /// <summary>Push tokens can be long.</summary>
    public const int TOKEN = 4096;

    public static string? Text(string? value, string name, int maxLength)
    {
        if (value is not null && value.Length > maxLength)
            return $"{name} is longer than {maxLength} characters";
        return null;
    }

    public static string? Required(string? value, string name, int maxLength)
    {
        if (string.IsNullOrEmpty(value))
            return $"{name} is required";
        return Text(value, name, maxLength);
    }

    public static string? First(params string?[] results)
    {
        foreach (var result in results)
        {
            if (result is not null)
                return result;
        }
        return null;
    }
}
