/*
 * Checks that layer names and indexes stay in step: a name finds one index, several names fold
 * into one bit mask, and bad assignments throw. The base constructor resets the static name table
 * first.
 */
using Sightline.Engine.Physics;

namespace Sightline.Engine.Tests.Physics;

public sealed class LayerMaskTests : PhysicsTest
{
    [Fact]
    public void NamesMapToLayersAndMasks()
    {
        LayerMask.SetLayerName(8, "Character");
        LayerMask.SetLayerName(9, "Wall");

        Assert.Equal(8, LayerMask.NameToLayer("Character"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nobody"));
        // An unknown name adds no bit, so the mask is 256 + 512 = 768.
        Assert.Equal((1 << 8) | (1 << 9), LayerMask.GetMask("Character", "Wall", "Nobody"));
        Assert.Equal(1, LayerMask.GetMask("Default"));
        Assert.True(((LayerMask)LayerMask.GetMask("Wall")).Contains(9));

        // Null clears the slot, so the old name no longer resolves.
        LayerMask.SetLayerName(8, null);
        Assert.Equal(-1, LayerMask.NameToLayer("Character"));
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(10, "Wall"));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(32, "Far"));
    }
}
