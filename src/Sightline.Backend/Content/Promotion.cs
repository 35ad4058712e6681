using Sightline.Backend.Contracts;

namespace Sightline.Backend.Content;

/// <summary>One promoted game with its painted banner sheet.</summary>
public sealed record Promotion(PromoSeed Seed, byte[] Png)
{
    /// <summary>Cell size as the game reads it: the number before the "x".</summary>
    public string Resolution => $"{Seed.CellSize}x{Seed.CellSize}";
}
