/*
 * Checks the writer and reader of saved records in the .NET binary format (NRBF). Most tests write
 * a sample object to bytes, read it back and compare fields; .NET's own NrbfDecoder serves as an
 * independent check of the output. The rest feed the reader damaged, oversized or mismatched
 * streams, which must end in SerializationException without large allocations, or give the writer
 * types it must refuse with NotSupportedException. The small nested classes at the end supply
 * those mismatched and unsupported shapes.
 */
using System.Formats.Nrbf;
using System.Runtime.Serialization;
using Sightline.Game.Foundation.Records;

namespace Sightline.Game.Tests.Foundation;

public class SavedRecordTests
{
    /// <summary>
    /// Fills fields with values that are easy to lose: numeric extremes, non-ASCII text, nulls
    /// inside arrays, two lists of the same type, and a notSaved that differs from its initial
    /// value.
    /// </summary>
    private static SampleConfig FullConfig() => new()
    {
        cfgId = "cfg-42",
        debugCode = "..--",
        skipEndLevelAds = true,
        adsFrequencyDef = new SampleFrequency { Interstitial = 45, RetryTime = 2 },
        levelsData = ["level_01", "level_02", "level_03"],
        tags = ["second list of the same type"],
        pushNotificationMinLevel = -7,
        volume = 0.1f,
        ratio = double.Epsilon,
        stamp = long.MinValue,
        mode = SampleMode.Slow,
        scores = [1, int.MaxValue, -3],
        flags = [true, false],
        names = ["é€", null!, ""],
        events = [new SampleEvent { eventName = "level_start_1", value = "x", timeInMs = 5 }, new SampleEvent()],
        eventArray = [new SampleEvent { eventName = "only" }, null!],
        nothing = null,
        notSaved = 1,
    };

    [Fact]
    public void A_record_round_trips_with_every_kind_of_field()
    {
        var read = NrbfRecordReader.Read<SampleConfig>(NrbfRecordWriter.ToBytes(FullConfig()))!;

        Assert.Equal("cfg-42", read.cfgId);
        Assert.Equal("..--", read.debugCode);
        Assert.True(read.skipEndLevelAds);
        Assert.Equal(45, read.adsFrequencyDef!.Interstitial);
        Assert.Equal(2, read.adsFrequencyDef.RetryTime);
        Assert.Equal(["level_01", "level_02", "level_03"], read.levelsData!);
        Assert.Equal(["second list of the same type"], read.tags!);
        Assert.Equal(-7, read.pushNotificationMinLevel);
        Assert.Equal(0.1f, read.volume);
        Assert.Equal(double.Epsilon, read.ratio);
        Assert.Equal(long.MinValue, read.stamp);
        Assert.Equal(SampleMode.Slow, read.mode);
        Assert.Equal([1, int.MaxValue, -3], read.scores!);
        Assert.Equal([true, false], read.flags!);
        // The null and the empty string must stay distinct.
        Assert.Equal(new[] { "é€", null, "" }, read.names);
        Assert.Equal(["level_start_1", ""], read.events!.Select(e => e.eventName));
        Assert.Equal(5, read.events![0].timeInMs);
        Assert.Equal("only", read.eventArray![0].eventName);
        Assert.Null(read.eventArray[1]);
        Assert.Null(read.nothing);
        // The writer skipped the 1, so the initial 9 remains.
        Assert.Equal(9, read.notSaved);
    }

    [Fact]
    public void The_safe_decoder_reads_our_stream_by_member_name()
    {
        var root = NrbfDecoder.Decode(new MemoryStream(NrbfRecordWriter.ToBytes(FullConfig())));

        var record = Assert.IsAssignableFrom<ClassRecord>(root);
        Assert.Equal(typeof(SampleConfig).FullName, record.TypeName.FullName);
        Assert.Equal("cfg-42", record.GetString("cfgId"));
        Assert.Equal(45, record.GetClassRecord("adsFrequencyDef")!.GetInt32("Interstitial"));
        // A list is stored as a class of its own, with the count in _size and the elements in an
        // _items array.
        var levels = record.GetClassRecord("levelsData")!;
        Assert.Equal(3, levels.GetInt32("_size"));
        Assert.Equal("level_02", ((SZArrayRecord<string>)levels.GetArrayRecord("_items")!).GetArray()[1]);
        Assert.False(record.HasMember("notSaved"));
    }

    [Fact]
    public void A_list_of_records_is_a_valid_root_and_keeps_its_order()
    {
        // Forty entries, numbered in both name and time, so a lost or swapped one shows.
        var queue = Enumerable.Range(0, 40).Select(i => new SampleEvent { eventName = "e" + i, timeInMs = i }).ToList();

        var read = NrbfRecordReader.Read<List<SampleEvent>>(NrbfRecordWriter.ToBytes(queue))!;

        Assert.Equal(queue.Select(e => e.eventName), read.Select(e => e.eventName));
        Assert.Equal(39, read[^1].timeInMs);
    }

    [Fact]
    public void Shared_and_cyclic_references_come_back_as_one_object()
    {
        var config = new SampleConfig();
        var shared = new SampleEvent { eventName = "shared" };
        config.events = [shared, shared];
        config.next = config;

        var read = NrbfRecordReader.Read<SampleConfig>(NrbfRecordWriter.ToBytes(config))!;

        // The reference must lead back to the object being read, not to a copy; following copies
        // of a cycle would never end.
        Assert.Same(read, read.next);
        Assert.Same(read.events![0], read.events[1]);
    }

    [Fact]
    public void Bytes_after_the_end_of_the_record_are_ignored()
    {
        var bytes = NrbfRecordWriter.ToBytes(new SampleEvent { eventName = "short" });
        var longer = NrbfRecordWriter.ToBytes(FullConfig());

        // The reader stops at the end of the first record, although a whole second stream follows
        // it.
        var read = NrbfRecordReader.Read<SampleEvent>([.. bytes, .. longer]);

        Assert.Equal("short", read!.eventName);
    }

    [Fact]
    public void Truncated_or_mutated_streams_fail_with_a_serialization_error_and_little_memory()
    {
        var bytes = NrbfRecordWriter.ToBytes(FullConfig());
        // The fixed seed gives the same damage on every run, so a failure can be repeated.
        var random = new Random(1234);
        // Every proper prefix, from no bytes at all to all but the last.
        var damaged = Enumerable.Range(0, bytes.Length).Select(n => bytes[..n]).ToList();
        for (var k = 0; k < 3000; k++)
        {
            var copy = (byte[])bytes.Clone();
            // One to three bytes are changed per copy, because the upper bound of Next is
            // exclusive. About a third become 0xFF, which tends to make lengths and ids extreme.
            for (var hits = random.Next(1, 4); hits > 0; hits--)
                copy[random.Next(copy.Length)] = random.Next(3) == 0 ? (byte)0xFF : (byte)random.Next(256);
            damaged.Add(copy);
        }

        foreach (var data in damaged)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Some changes leave a readable stream, so success is fine too. Any exception other
            // than SerializationException fails the test.
            try
            {
                NrbfRecordReader.Read<SampleConfig>(data);
            }
            catch (SerializationException)
            {
            }
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 8 << 20, "a damaged stream allocated more than 8 MiB");
        }
    }

    [Fact]
    public void Huge_length_claims_are_refused_before_anything_that_size_is_made()
    {
        // This makes 22, the position of the array's four length bytes in both streams below.
        const int lengthOffset = 17 + 1 + 4; // header, record kind, array id
        var numbers = NrbfRecordWriter.ToBytes(new[] { 1, 2, 3 });
        // The claimed length goes from 3 to 2,147,483,647 while the data still holds three
        // numbers. Trusting it would ask for about 8 GiB.
        BitConverter.GetBytes(int.MaxValue).CopyTo(numbers, lengthOffset);
        // A string array of a hundred million entries, all given by one "that many nulls" record.
        var nulls = NrbfRecordWriter.ToBytes(new string?[] { null })[..lengthOffset]
            .Concat(BitConverter.GetBytes(100_000_000)).Append((byte)14)
            .Concat(BitConverter.GetBytes(100_000_000)).Append((byte)11).ToArray();

        foreach (var (data, type) in new[] { (numbers, typeof(int[])), (nulls, typeof(string[])) })
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Here the exception is required, unlike with random damage, and the limit below shows
            // that the refusal comes before the array is made.
            Assert.Throws<SerializationException>(() => NrbfRecordReader.Read(new MemoryStream(data), type));
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 8 << 20);
        }
    }

    [Fact]
    public void A_stream_of_another_shape_is_refused()
    {
        var eventBytes = NrbfRecordWriter.ToBytes(new SampleEvent());
        var listBytes = NrbfRecordWriter.ToBytes(new List<SampleEvent> { new() });

        // In turn: a record read as a list, a list read as a record, a record of another class,
        // and a class of the same name whose eventName is an int instead of a string.
        Assert.Throws<SerializationException>(() => NrbfRecordReader.Read<List<SampleEvent>>(eventBytes));
        Assert.Throws<SerializationException>(() => NrbfRecordReader.Read<SampleEvent>(listBytes));
        Assert.Throws<SerializationException>(() => NrbfRecordReader.Read<SampleConfig>(eventBytes));
        Assert.Throws<SerializationException>(() => NrbfRecordReader.Read<Renamed.SampleEvent>(eventBytes));
    }

    [Fact]
    public void A_record_maps_by_class_and_member_name_whatever_its_namespace()
    {
        // The target has the same class name but sits inside another class, so its full name
        // differs from the one in the stream.
        var read = NrbfRecordReader.Read<Moved.SampleEvent>(NrbfRecordWriter.ToBytes(new SampleEvent { eventName = "kept" }))!;

        Assert.Equal("kept", read.eventName);
        // The stream has no such member, so the field keeps its initial value instead of causing
        // an error.
        Assert.Equal("added later", read.addedLater);
    }

    /// <summary>
    /// Covers a dictionary, a field typed as object, a two-dimensional array, a list of lists, and
    /// a bare int as the root.
    /// </summary>
    [Theory]
    [InlineData(typeof(WithDictionary))]
    [InlineData(typeof(WithObject))]
    [InlineData(typeof(WithGrid))]
    [InlineData(typeof(WithNestedList))]
    [InlineData(typeof(int))]
    public void Types_a_record_cannot_hold_are_refused_when_saving(Type type)
    {
        Assert.Throws<NotSupportedException>(() => NrbfRecordWriter.ToBytes(Activator.CreateInstance(type)!));
    }

    [Fact]
    public void A_field_holding_a_subclass_is_refused_rather_than_cut_down()
    {
        // The field is declared as SampleEvent, so writing its declared fields alone would
        // silently lose extra.
        var holder = new WithBase { item = new Derived() };

        Assert.Throws<NotSupportedException>(() => NrbfRecordWriter.ToBytes(holder));
    }

    public static class Renamed
    {
        public class SampleEvent
        {
            public int eventName;
        }
    }

    public static class Moved
    {
        public class SampleEvent
        {
            public string eventName = "";
            public string addedLater = "added later";
        }
    }

    public class WithDictionary
    {
        public Dictionary<string, int> map = new();
    }

    public class WithObject
    {
        public object thing = new();
    }

    public class WithGrid
    {
        public int[,] grid = new int[2, 2];
    }

    public class WithNestedList
    {
        public List<List<int>> lists = new();
    }

    public class WithBase
    {
        public SampleEvent? item;
    }

    public class Derived : SampleEvent
    {
        public int extra = 1;
    }
}
