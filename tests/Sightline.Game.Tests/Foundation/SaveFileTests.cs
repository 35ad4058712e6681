/*
 * Checks how Vantry.Utils saves and loads serialized records, and how AtomicFile replaces a file
 * without harming the earlier one. The constructor points DataFolder.Override at a temporary
 * folder, so the bare names given to Utils and the full paths from _data.File reach the same
 * files. Many tests build a file by hand with NrbfRecordWriter or raw bytes, then load it through
 * Utils. LogCapture records what was logged, since some failures must be reported and others must
 * stay silent.
 */
using System.Runtime.Serialization;
using Sightline.Engine;
using Sightline.Game.Foundation;
using Sightline.Game.Foundation.Records;
using Vantry;

namespace Sightline.Game.Tests.Foundation;

public sealed class SaveFileTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly string? _savedOverride = DataFolder.Override;
    private readonly LogCapture _log = new();

    public SaveFileTests()
    {
        DataFolder.Override = _data.Path;
    }

    public void Dispose()
    {
        _log.Dispose();
        DataFolder.Override = _savedOverride;
        _data.Dispose();
    }

    /// <summary>
    /// The levels count sets the size of the serialized record, which lets tests make a long one
    /// and a short one.
    /// </summary>
    private static SampleConfig Config(string id, int levels) => new()
    {
        cfgId = id,
        levelsData = Enumerable.Range(1, levels).Select(i => "level_" + i).ToList(),
    };

    [Fact]
    public void A_saved_record_loads_back_and_can_be_deleted_once()
    {
        Assert.True(Utils.SaveFile(Config("saved", 3), "save.bin"));

        Assert.True(Utils.IsSaveFileExist("save.bin"));
        Assert.Equal(["level_1", "level_2", "level_3"], Utils.LoadFile<SampleConfig>("save.bin")!.levelsData!);
        Assert.True(Utils.DeleteSaveFile("save.bin"));
        Assert.False(Utils.IsSaveFileExist("save.bin"));
        Assert.False(Utils.DeleteSaveFile("save.bin"));
        // Deleting a file that is already gone returns false without logging anything.
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_shorter_record_saved_over_a_longer_one_loads_as_the_shorter()
    {
        Utils.SaveFile(Config("long", 200), "save.bin");
        Utils.SaveFile(Config("short", 1), "save.bin");

        Assert.Equal("short", Utils.LoadFile<SampleConfig>("save.bin")!.cfgId);
        // The length has to match a lone short record, so no tail of the 200-level record remains
        // on disk.
        Assert.Equal(NrbfRecordWriter.ToBytes(Config("short", 1)).Length, new FileInfo(_data.File("save.bin")).Length);
    }

    [Fact]
    public void A_file_overwritten_in_place_without_shortening_still_loads_its_first_record()
    {
        // FileMode.Open keeps the old length, so the short record is followed by the rest of the
        // long one. The loader has to stop where the first record ends.
        File.WriteAllBytes(_data.File("save.bin"), NrbfRecordWriter.ToBytes(Config("long", 200)));
        using (var file = new FileStream(_data.File("save.bin"), FileMode.Open, FileAccess.Write))
            file.Write(NrbfRecordWriter.ToBytes(Config("short", 1)));

        Assert.Equal("short", Utils.LoadFile<SampleConfig>("save.bin")!.cfgId);
    }

    [Fact]
    public void A_write_that_fails_before_the_replace_leaves_the_earlier_file_whole()
    {
        Utils.SaveFile(Config("earlier", 2), "save.bin");

        // The callback writes 40 bytes and then fails, like a disk that fills up midway.
        // AtomicFile.Write lets the exception through to its caller.
        Assert.Throws<IOException>(() => AtomicFile.Write(_data.File("save.bin"), stream =>
        {
            stream.Write(NrbfRecordWriter.ToBytes(Config("later", 50)).AsSpan(0, 40));
            throw new IOException("disk full");
        }));
        var unsaved = new SaveFileTestsUnsavable();
        Assert.False(Utils.SaveFile(unsaved, "save.bin"));

        Assert.Equal("earlier", Utils.LoadFile<SampleConfig>("save.bin")!.cfgId);
        Assert.Empty(Directory.GetFiles(_data.Path, "*.tmp"));
        // Only the SaveFile failure is logged here; the exception from AtomicFile.Write reached
        // the test directly.
        Assert.Single(_log.Errors, e => e.StartsWith("[Exception Catched]"));
    }

    [Fact]
    public void Temporary_files_left_by_killed_writes_are_removed_and_nothing_else()
    {
        Utils.SaveFile(Config("kept", 2), "tracking.bin");
        // Leftovers have a leading dot, the target's name, eight hex digits and ".tmp". The other
        // names each miss a part: NOTHEX00 has eight characters but isn't hex, and ".keep" comes
        // after the ".tmp".
        string[] leftovers = [".tracking.bin.0f3a9c1e.tmp", ".game.bin.deadbeef.tmp", ".save.bin.12345678.tmp"];
        string[] others = ["notes.tmp", ".tracking.bin.NOTHEX00.tmp", ".x.0f3a9c1e.tmp.keep", "log.txt"];
        foreach (var name in leftovers.Concat(others))
            File.WriteAllText(_data.File(name), "half a write");

        Assert.Equal(leftovers.Length, AtomicFile.RemoveLeftovers(_data.Path));

        Assert.All(leftovers, name => Assert.False(File.Exists(_data.File(name)), name));
        Assert.All(others, name => Assert.True(File.Exists(_data.File(name)), name));
        Assert.Equal("kept", Utils.LoadFile<SampleConfig>("tracking.bin")!.cfgId);
        // A missing folder counts as nothing to remove and doesn't throw.
        Assert.Equal(0, AtomicFile.RemoveLeftovers(_data.File("missing-folder")));
    }

    [Fact]
    public void A_save_into_a_folder_that_cannot_exist_reports_false()
    {
        File.WriteAllText(_data.File("blocker"), "");
        DataFolder.Override = Path.Combine(_data.File("blocker"), "inside");

        Assert.False(Utils.SaveFile(Config("x", 1), "save.bin"));
        Assert.Single(_log.Errors, e => e.StartsWith("[Exception Catched]"));
    }

    [Fact]
    public void Loading_raises_a_missing_or_damaged_file_after_closing_it()
    {
        var bytes = NrbfRecordWriter.ToBytes(Config("x", 5));
        File.WriteAllBytes(_data.File("cut.bin"), bytes[..(bytes.Length / 2)]);

        Assert.Throws<FileNotFoundException>(() => Utils.LoadFile<SampleConfig>("missing.bin"));
        Assert.Throws<SerializationException>(() => Utils.LoadFile<SampleConfig>("cut.bin"));
        // FileShare.None asks for sole use, so this open throws if the failed load still holds the
        // file.
        using (new FileStream(_data.File("cut.bin"), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
        }
    }

    [Fact]
    public void A_file_too_big_to_be_a_saved_record_is_refused_unread()
    {
        // SetLength gives the file its size without writing content, one byte over the limit.
        using (var file = new FileStream(_data.File("huge.bin"), FileMode.Create))
            file.SetLength(Utils.MAX_SAVE_FILE_BYTES + 1L);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<SerializationException>(() => Utils.LoadFile<SampleConfig>("huge.bin"));
        // Less than 1,048,576 bytes allocated on this thread shows that the file was refused by
        // its size and not read into memory first.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
    }

    [Fact]
    public void Trying_a_damaged_file_logs_it_and_gives_the_fallback()
    {
        File.WriteAllBytes(_data.File("tracking.bin"), [0, 1, 2, 3, 4, 5]);
        var fallback = new List<SampleEvent>();

        Assert.Same(fallback, Utils.TryLoadFile("tracking.bin", fallback));
        Assert.Same(fallback, Utils.TryLoadFile("absent.bin", fallback));
        // Two loads gave the fallback but only one error is logged: the damaged file is reported,
        // the absent one is not.
        Assert.Single(_log.Errors, e => e.StartsWith("[Exception Catched]"));
    }

    [Fact]
    public void Plain_file_readers_give_empty_results_for_missing_files()
    {
        File.WriteAllText(_data.File("text.txt"), "hello");

        Assert.Equal("hello", Utils.LoadTextFile(_data.File("text.txt")));
        Assert.Equal("hello"u8.ToArray(), Utils.LoadDataFile(_data.File("text.txt")));
        // The two readers differ for a missing file: text gives an empty string, data gives null.
        Assert.Equal("", Utils.LoadTextFile(_data.File("none.txt")));
        Assert.Null(Utils.LoadDataFile(_data.File("none.txt")));
    }
}

/// <summary>
/// A record whose only field is a dictionary. Utils.SaveFile returns false for it, which gives the
/// tests a save that fails because of the record and not the disk.
/// </summary>
public class SaveFileTestsUnsavable
{
    public Dictionary<string, int> map = new();
}
