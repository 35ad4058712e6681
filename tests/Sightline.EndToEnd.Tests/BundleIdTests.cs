using System.Text.Json;
using Sightline.Backend.Contracts;

namespace Sightline.EndToEnd.Tests;

/// <summary>The game names itself as the backend knows it, so the backend leaves it out of its own promotions.</summary>
public sealed class BundleIdTests
{
    [Fact]
    public void The_games_id_is_the_one_the_backends_promotions_list_as_this_game()
    {
        var seed = Path.Combine(AppContext.BaseDirectory, "Seed", "promos.json");
        var promos = JsonSerializer.Deserialize<PromoSeed[]>(File.ReadAllText(seed))!;

        var own = Assert.Single(promos, p => p.Name.Contains("Sightline", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(own.BundleId, Sightline.Engine.Application.Identifier);
    }
}
