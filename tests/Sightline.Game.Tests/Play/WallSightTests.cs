/*
 * Checks wall height against camera tilt by geometry alone, with no game running. The pitch is
 * read from the shipped Game.json scene by a recursive search for the camera object, then combined
 * with LevelFloor.WALL_HEIGHT. A change to either the scene's tilt or the wall height can
 * therefore fail the test.
 */
using System.Text.Json;
using Sightline.Game.Play;
using Sightline.Game.Tests.Foundation;

namespace Sightline.Game.Tests.Play;

/// <summary>Seen through the game's camera, a wall never hides most of a one-cell corridor behind it.</summary>
public sealed class WallSightTests
{
    [Fact]
    public void A_wall_hides_less_than_half_a_cell_of_the_floor_behind_it()
    {
        var scene = JsonDocument.Parse(File.ReadAllText(Path.Combine(ShippedAssets.Find("LangList.txt"), "Scenes", "Game.json")));
        var pitch = FindLensPitch(scene.RootElement) ?? throw new InvalidOperationException("the game scene has no camera lens");

        // A sight line grazing the wall's top meets the floor height / tan(pitch) behind it: at 45
        // degrees that equals the wall's height, and a steeper tilt hides less.
        var hidden = LevelFloor.WALL_HEIGHT / MathF.Tan(pitch * MathF.PI / 180f);

        Assert.True(hidden < 0.5f, $"a wall {LevelFloor.WALL_HEIGHT} high under a {pitch} degree tilt hides {hidden:0.00} of a cell behind it");
    }

    // The lens is the object with a Camera component; its tilt is its rotation about x.
    private static float? FindLensPitch(JsonElement node)
    {
        if (node.ValueKind == JsonValueKind.Object)
        {
            // A camera object without a rotation does not match, and the search goes on into its
            // properties.
            if (node.TryGetProperty("components", out var comps) && comps.EnumerateArray().Any(c => c.GetProperty("type").GetString() == "Camera")
                && node.TryGetProperty("rotation", out var rot))
                return rot[0].GetSingle();
            foreach (var p in node.EnumerateObject())
            {
                // Depth first, the first match wins; a pitch of 0 still counts as found, since
                // only null means no lens.
                if (FindLensPitch(p.Value) is { } found)
                    return found;
            }
        }
        else if (node.ValueKind == JsonValueKind.Array)
        {
            foreach (var e in node.EnumerateArray())
            {
                if (FindLensPitch(e) is { } found)
                    return found;
            }
        }
        return null;
    }
}
