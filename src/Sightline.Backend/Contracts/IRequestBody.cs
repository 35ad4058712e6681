namespace Sightline.Backend.Contracts;

/// <summary>A JSON request body that can say what is wrong with itself.</summary>
public interface IRequestBody
{
    /// <summary>Null when the body is acceptable, else a message for the 400 reply.</summary>
    string? Validate();
}
