namespace Sightline.LevelBuilder.Source;

/// <summary>Where a value came from in a level source, for error messages (1-based).</summary>
public readonly record struct SourcePosition(int Line, int Column);
