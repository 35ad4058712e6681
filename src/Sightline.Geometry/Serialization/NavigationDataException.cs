namespace Sightline.Geometry.Serialization;

/// <summary>The navigation data is damaged: a count, an index or a number that cannot be right.</summary>
public sealed class NavigationDataException : IOException
{
    public NavigationDataException(string message) : base(message)
    {
    }

    public NavigationDataException(string message, Exception inner) : base(message, inner)
    {
    }
}
