namespace Sightline.Game.Contexts;

/// <summary>How percentages are shown: composite patterns for values at or above zero and below zero.</summary>
public readonly record struct PercentFormatter(string Positive, string Negative);
