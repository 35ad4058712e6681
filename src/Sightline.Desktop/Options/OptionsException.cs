namespace Sightline.Desktop.Options;

/// <summary>A command line that cannot be run, with a message for the user.</summary>
public sealed class OptionsException(string message) : Exception(message);
