/*
 * Checks the binary level format from both sides: what is written reads back to objects that
 * answer alike, and damaged bytes end in a NavigationDataException. Most damage tests start from
 * the bytes of Sample, copy them and overwrite values at offsets counted by hand. Those offsets
 * rest on the ten-letter scene name and the three blocked cells, so changing either in the
 * fixtures moves them.
 */
using Sightline.Geometry.Navigation;
using Sightline.Geometry.Serialization;
using Sightline.Geometry.Tests.Oracles;
using Sightline.Geometry.Visibility;
using static Sightline.Geometry.Tests.Fixtures;

namespace Sightline.Geometry.Tests;

public sealed class LevelDataTests
{
    /// <summary>
    /// The same two boxes go to both objects. On the 10 x 8 grid the cells are numbered x + y × 10,
    /// so 0, 9 and 79 are the corners (0, 0), (9, 0) and (9, 7), with 79 the highest valid index.
    /// </summary>
    private static (PathFinder pf, VisibilityChecker vc, byte[] bytes) Sample()
    {
        var pf = PathFinder(10, 8, 0.4f, Box(3, 2, 5, 6), Box(6.5f, 1, 8, 3));
        var vc = Checker(10, 8, Box(3, 2, 5, 6), Box(6.5f, 1, 8, 3));
        return (pf, vc, LevelBytes(pf, vc, 0, 9, 79));
    }

    [Fact]
    public void AReadPathFinderAnswersExactlyAsTheOneItWasWrittenFrom()
    {
        LevelFixture fx = LevelFixture.Generated(7, true);
        byte[] bytes = LevelBytes(fx.PathFinder, fx.Checker);
        var data = LevelNavigationData.Read("room7", bytes);
        // Writing the read level again must give the same bytes, which also covers fields that the
        // queries below don't touch.
        Assert.Equal(bytes, data.ToBytes());

        var rng = new Random(11);
        var a = new List<Vec2>();
        var b = new List<Vec2>();
        // Each path finder gets query data built from its own points and indices, so the two sides
        // share no working state.
        var da = DataFor(fx.PathFinder);
        var db = DataFor(data.PathFinder);
        var arcsA = new List<VisibleArc>();
        var arcsB = new List<VisibleArc>();
        for (int q = 0; q < 500; q++)
        {
            // The range is the 20 x 14 size of the generated room, and points inside walls are not
            // filtered out. Results are compared exactly, without a tolerance, since both sides
            // should compute from identical floats.
            var s = new Vec2((float)rng.NextDouble() * 20, (float)rng.NextDouble() * 14);
            var g = new Vec2((float)rng.NextDouble() * 20, (float)rng.NextDouble() * 14);
            fx.PathFinder.FindPath(a, s, g, da);
            data.PathFinder.FindPath(b, s, g, db);
            Assert.Equal(a, b);
            fx.Checker.GetVisibility(s, arcsA);
            data.VisibilityChecker.GetVisibility(s, arcsB);
            Assert.Equal(arcsA, arcsB);
        }
    }

    [Fact]
    public void TheHeaderAndCountsAreLaidOutAsTheGameReadsThem()
    {
        var (pf, _, bytes) = Sample();
        // The reads must follow the order of writing, because the reader moves forward with each
        // call. The name comes first, then the blocked-cell count with its cells, then width,
        // height and radius.
        var reader = new NavigationReader(bytes);
        Assert.Equal("Level_Test", reader.ReadString());
        Assert.Equal(3, reader.ReadInt32());
        Assert.Equal(new[] { 0, 9, 79 }, new[] { reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32() });
        Assert.Equal(10f, reader.ReadSingle());
        Assert.Equal(8f, reader.ReadSingle());
        Assert.Equal(0.4f, reader.ReadSingle());
        // The vertex count leaves out the two query slots.
        Assert.Equal(pf.GetPoints().Count - 2, reader.ReadInt32());
        Assert.Equal("Level_Test", LevelNavigationData.ReadSceneName("x", bytes));
    }

    [Fact]
    public void EveryTruncationIsAClearErrorNamingTheLevel()
    {
        var (_, _, bytes) = Sample();
        // Runs from the empty file to one byte short; the full length is left out because it is
        // valid.
        for (int length = 0; length < bytes.Length; length++)
        {
            var e = Assert.Throws<NavigationDataException>(() => LevelNavigationData.Read("level_07", bytes[..length]));
            Assert.Contains("level_07", e.Message);
        }
    }

    [Fact]
    public void MutatedFilesFailCleanlyOrStillAnswerQueries()
    {
        var (_, _, bytes) = Sample();
        // The fixed seed makes a failing round repeatable. One to four bytes are overwritten, and
        // a draw may hit the same place twice or write the value already there, so some copies
        // stay intact.
        var rng = new Random(5);
        var path = new List<Vec2>();
        var arcs = new List<VisibleArc>();
        for (int round = 0; round < 3000; round++)
        {
            byte[] copy = (byte[])bytes.Clone();
            int flips = 1 + rng.Next(4);
            for (int i = 0; i < flips; i++)
                copy[rng.Next(copy.Length)] = (byte)rng.Next(256);
            LevelNavigationData data;
            try
            {
                // Only NavigationDataException counts as a clean refusal. Anything else, such as
                // an index error, escapes the catch and fails the test.
                data = LevelNavigationData.Read("mutant", copy);
            }
            catch (NavigationDataException)
            {
                continue;
            }
            // What reads back must not crash a query, whatever it now describes.
            for (int q = 0; q < 5; q++)
            {
                var s = new Vec2((float)rng.NextDouble() * 10, (float)rng.NextDouble() * 8);
                var g = new Vec2((float)rng.NextDouble() * 10, (float)rng.NextDouble() * 8);
                data.PathFinder.FindPath(path, s, g, DataFor(data.PathFinder));
                data.VisibilityChecker.GetVisibility(s, arcs);
            }
        }
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(-1)]
    [InlineData(1 << 28)]
    public void HugeOrNegativeCountsAreRefusedWithoutAllocating(int count)
    {
        var (_, _, bytes) = Sample();
        byte[] copy = (byte[])bytes.Clone();
        // The blocked-cell count follows the 1 + 10 byte scene name.
        BitConverter.GetBytes(count).CopyTo(copy, 11);
        // The counter covers this thread alone, so tests running in parallel don't disturb it. The
        // limit is 1 MiB, while an array of 1 << 28 ints would need 1 GiB, so allocating before
        // checking the count shows up here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<NavigationDataException>(() => LevelNavigationData.Read("big", copy));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
        Assert.Contains("blocked cell count", e.Message);
    }

    [Fact]
    public void IndicesOutsideTheirListsAreRefused()
    {
        var (pf, _, bytes) = Sample();
        // First segment's start vertex: after header (11 + 4 + 12), 12 floats, the vertex count and the points.
        int n = pf.GetPoints().Count - 2;
        // In bytes: name 11, count 4, three cells 12, three floats 12, vertex count 4, 8 for each
        // point, and a last 4 for the segment count. The value written there is n, one past the
        // last valid vertex index.
        int at = 11 + 4 + 12 + 12 + 4 + 8 * n + 4;
        byte[] copy = (byte[])bytes.Clone();
        BitConverter.GetBytes(n).CopyTo(copy, at);
        var e = Assert.Throws<NavigationDataException>(() => LevelNavigationData.Read("idx", copy));
        Assert.Contains("outside", e.Message);

        copy = (byte[])bytes.Clone();
        // Skips the name, the count and the first two cells, so the third cell changes from 79 to
        // 80, the first index outside the grid.
        BitConverter.GetBytes(80).CopyTo(copy, 11 + 4 + 8); // blocked cell 80 of a 10 x 8 grid
        Assert.Throws<NavigationDataException>(() => LevelNavigationData.Read("cell", copy));
    }

    [Fact]
    public void ADeepTreeInADamagedFileIsRefusedRatherThanOverflowingTheStack()
    {
        // A segment list followed by a chain of left children far deeper than any real tree.
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms))
        {
            w.Write(1);
            for (int i = 0; i < 12; i++)
                w.Write(i == 2 ? 1f : 0f);
            // Each pass writes a 17-byte node whose closing true announces another child, so the
            // chain is never finished. A stack overflow can't be caught in .NET and would end the
            // whole test run, so the reader has to stop by depth.
            for (int depth = 0; depth < 200_000; depth++)
            {
                w.Write(1);
                w.Write(0);
                w.Write(0f);
                w.Write(1f);
                w.Write(true);
            }
        }
        // ToArray still works although disposing the writer has closed the stream.
        var e = Assert.Throws<NavigationDataException>(() => new Bsp.BSPTree(new NavigationReader(ms.ToArray())));
        Assert.Contains("deeper", e.Message);
    }
}
