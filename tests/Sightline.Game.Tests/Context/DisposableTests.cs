/*
 * Checks the helpers of Disposable that dispose an object, an array or a list and clear the
 * caller's reference, along with those that destroy engine objects. Probe counts its own
 * disposals, which exposes a second or a missed call. Engine state is static, so Runtime is reset
 * before and after each test.
 */
using Sightline.Engine;
using Sightline.Game.Contexts;

namespace Sightline.Game.Tests.Contexts;

public sealed class DisposableTests : IDisposable
{
    private sealed class Probe : Disposable
    {
        public int Disposals;

        public override void Dispose()
        {
            Disposals++;
            base.Dispose();
        }
    }

    private sealed class Marker : Behaviour
    {
    }

    public DisposableTests() => Runtime.Reset();

    public void Dispose() => Runtime.Reset();

    [Fact]
    public void Safe_disposal_of_objects_arrays_and_lists()
    {
        Probe? one = new();
        var kept = one;
        // The null slots check that the helpers skip empty entries in arrays and lists.
        Probe?[]? array = { new Probe(), null, new Probe() };
        var arrayItems = array.ToArray();
        var list = new List<Probe?> { new Probe(), null };
        var listItem = list[0]!;

        Disposable.SafeDispose(ref one);
        // The first call set the variable to null, so this one has nothing to dispose and the
        // count stays at 1.
        Disposable.SafeDispose(ref one);
        Disposable.SafeDispose(ref array);
        Disposable.SafeDisposeAndClear(list);

        Assert.Null(one);
        Assert.Equal(1, kept.Disposals);
        Assert.True(Disposable.IsNullOrDisposed(kept));
        Assert.False(Disposable.IsAlive(kept));
        Assert.Null(array);
        Assert.All(arrayItems.OfType<Probe>(), p => Assert.Equal(1, p.Disposals));
        Assert.Empty(list);
        Assert.Equal(1, listItem.Disposals);
    }

    [Fact]
    public void Safe_disposal_of_engine_objects_destroys_them_and_forgets_them()
    {
        var holder = new GameObject("holder");
        Marker? marker = holder.AddComponent<Marker>();
        GameObject? other = new GameObject("other");
        var otherRef = other;

        // Only the component is passed in, yet the GameObject that carries it is expected to be
        // destroyed as well.
        Disposable.SafeDisposeEngineObject(ref marker);
        Disposable.SafeDispose(ref other);
        Runtime.Step(1 / 60f);

        Assert.Null(marker);
        Assert.Null(other);
        Assert.True(holder.IsDestroyed);
        Assert.True(otherRef.IsDestroyed);
    }
}
