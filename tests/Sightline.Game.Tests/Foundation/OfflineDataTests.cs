/*
 * Checks the static OfflineData key-value store, and the PreferenceStore it keeps on disk, against
 * real files in a temporary folder. The constructor redirects OfflineData.Folder and then closes
 * the store, because the folder is asked for only when the next call opens it. A test that wants
 * to prove something reached the disk calls Close and reads again, which reopens the file. Disk
 * trouble is simulated with a file standing where a folder should be, or with a hook that hands
 * PreferenceStore an exception. The folder, the warning state and the native bridge are static, so
 * Dispose puts them back for the tests that follow.
 */
using Microsoft.Data.Sqlite;
using Sightline.Game.Foundation;
using Sightline.Game.Host;

namespace Sightline.Game.Tests.Foundation;

public sealed class OfflineDataTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this still holds the delegate from
    /// before the test replaced it.
    /// </summary>
    private readonly Func<string> _savedFolder = OfflineData.Folder;

    private readonly Sightline.Game.Tests.Services.TestBridge _bridge = new();

    public OfflineDataTests()
    {
        OfflineData.Folder = () => _folder.Path;
        // Must follow the new Folder: a store left open from elsewhere would go on answering from
        // its old file.
        OfflineData.Close();
        StorageWarning.Reset();
        VantrySDK.Bridge = _bridge;
    }

    public void Dispose()
    {
        // The store is closed while its folder still exists, and the folder itself goes last.
        OfflineData.Close();
        OfflineData.Folder = _savedFolder;
        StorageWarning.Reset();
        VantrySDK.Bridge = new DesktopNativeBridge();
        _folder.Dispose();
    }

    [Fact]
    public void Typed_values_survive_closing_and_reopening_the_store()
    {
        OfflineData.SetInt("coin_count", 1234);
        OfflineData.SetFloat("volume", 0.3f);
        OfflineData.SetString("VTUID", "ü-42");
        OfflineData.SetBool("tutorial_pickup", true);
        OfflineData.SetString("ConfigURL", "first");
        // The same key is written twice, so the second value has to replace the first; the read
        // below expects "second".
        OfflineData.SetString("ConfigURL", "second");

        // Forces the reads below to come from the file and not from a store that is still open.
        OfflineData.Close();

        Assert.Equal(1234, OfflineData.GetInt("coin_count", 0));
        // Compared without a tolerance: the float has to come back exactly, although 0.3 has no
        // exact binary form.
        Assert.Equal(0.3f, OfflineData.GetFloat("volume", 0));
        Assert.Equal("ü-42", OfflineData.GetString("VTUID", ""));
        Assert.True(OfflineData.GetBool("tutorial_pickup", false));
        Assert.Equal("second", OfflineData.GetString("ConfigURL", ""));
    }

    [Fact]
    public void A_value_read_as_another_type_gives_the_default()
    {
        OfflineData.SetString("s", "12");
        OfflineData.SetInt("i", 12);
        OfflineData.SetFloat("f", 12f);

        // Each stored value could be converted to the type asked for, "12" to 12 for instance.
        // Getting -1 shows that the stored type has to match and that no conversion is tried.
        Assert.Equal(-1, OfflineData.GetInt("s", -1));
        Assert.Equal(-1f, OfflineData.GetFloat("i", -1f));
        Assert.Equal("d", OfflineData.GetString("f", "d"));
        Assert.False(OfflineData.GetBool("s", false));
        Assert.True(OfflineData.GetBool("f", true));
    }

    /// <summary>
    /// In each row the default is the opposite of the expected result, so a default can't pass for
    /// the stored value. A stored 2 with default true gives false: the key exists, so the default
    /// plays no part.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(-1, true, false)]
    public void A_bool_is_true_exactly_when_the_int_is_one(int stored, bool defaultValue, bool expected)
    {
        OfflineData.SetInt("flag", stored);

        Assert.Equal(expected, OfflineData.GetBool("flag", defaultValue));
    }

    [Fact]
    public void Missing_keys_give_the_default_and_bools_are_stored_as_ints()
    {
        Assert.True(OfflineData.GetBool("missing", true));
        Assert.Equal(3, OfflineData.GetInt("missing", 3));
        Assert.False(OfflineData.ContainsKey("missing"));

        OfflineData.SetBool("flag", true);
        Assert.Equal(1, OfflineData.GetInt("flag", 0));
        OfflineData.SetBool("flag", false);
        // The default 7 tells a stored 0 from a missing key, so false is really written and
        // doesn't just clear the entry.
        Assert.Equal(0, OfflineData.GetInt("flag", 7));
    }

    [Fact]
    public void Clearing_a_key_removes_only_that_value()
    {
        OfflineData.SetInt("a", 1);
        OfflineData.SetInt("b", 2);

        OfflineData.ClearKey("a");

        Assert.False(OfflineData.ContainsKey("a"));
        Assert.Equal(2, OfflineData.GetInt("b", 0));
    }

    [Fact]
    public void Empty_keys_read_the_default_without_opening_the_store()
    {
        // An open store wouldn't ask for its folder again, so it has to be closed for the throwing
        // delegate to catch an attempt to open it.
        OfflineData.Close();
        OfflineData.Folder = () => throw new InvalidOperationException("the store was opened");
        try
        {
            Assert.Equal(7, OfflineData.GetInt("", 7));
            Assert.Equal(7, OfflineData.GetInt(null!, 7));
            Assert.Equal(1.5f, OfflineData.GetFloat("", 1.5f));
            Assert.Equal("d", OfflineData.GetString("", "d"));
            Assert.True(OfflineData.GetBool("", true));
            Assert.False(OfflineData.ContainsKey(""));
        }
        finally
        {
            // Put back even when an assert fails, so the throwing delegate doesn't outlast this
            // block.
            OfflineData.Folder = () => _folder.Path;
        }
    }

    [Theory]
    [InlineData("SetInt")]
    [InlineData("SetFloat")]
    [InlineData("SetString")]
    [InlineData("SetBool")]
    public void A_set_with_an_empty_key_stores_nothing_and_logs_an_error(string operation)
    {
        using var log = new LogCapture();

        foreach (var key in new[] { "", null })
        {
            switch (operation)
            {
                case "SetInt": OfflineData.SetInt(key!, 1); break;
                case "SetFloat": OfflineData.SetFloat(key!, 1); break;
                case "SetString": OfflineData.SetString(key!, "1"); break;
                case "SetBool": OfflineData.SetBool(key!, true); break;
            }
        }

        // One error for "" and one for null. The text carries the name of the method called, so
        // SetBool has to report itself as SetBool even though bools are stored as ints.
        Assert.Equal(2, log.Errors.Count(e => e == "[Vantry]VantryOfflineData - " + operation + ": Key can't null"));
        Assert.False(OfflineData.ContainsKey(""));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("database of another shape")]
    public void A_store_file_that_is_not_a_store_is_set_aside_and_a_fresh_one_used(string content)
    {
        OfflineData.Close();
        var file = _folder.File(PreferenceStore.FILE_NAME);
        if (content == "garbage")
        {
            // The cast keeps the low eight bits: index 37 gives 259, stored as 3. The file starts
            // 0, 7, 14, which is not the text header of a SQLite database.
            File.WriteAllBytes(file, Enumerable.Range(0, 4096).Select(i => (byte)(i * 7)).ToArray());
        }
        else
        {
            // Without pooling, disposing the connection really closes the file. That happens at
            // the end of this block, before the store has to move the file aside.
            using var other = new SqliteConnection("Data Source=" + file + ";Pooling=False");
            other.Open();
            using var create = other.CreateCommand();
            // This one is a valid database, so it opens without trouble and only its columns give
            // it away.
            create.CommandText = "CREATE TABLE prefs (name TEXT, data BLOB); INSERT INTO prefs VALUES ('coin_count', x'00');";
            create.ExecuteNonQuery();
        }
        using var log = new LogCapture();

        // This read opens the store, which sets the bad file aside and then finds no value in the
        // fresh one.
        Assert.Equal(5, OfflineData.GetInt("coin_count", 5));
        OfflineData.SetInt("coin_count", 6);
        OfflineData.Close();

        // Exactly one file set aside: the fresh store that replaced it was accepted.
        Assert.Single(Directory.GetFiles(_folder.Path, PreferenceStore.FILE_NAME + ".broken-*"));
        Assert.Contains(log.Errors, e => e.Contains("can't be read"));
        Assert.Equal(6, OfflineData.GetInt("coin_count", 5));
    }

    [Fact]
    public void A_store_whose_folder_cannot_be_made_keeps_values_in_memory()
    {
        OfflineData.Close();
        // A plain file takes the place of the parent folder, so no folder can be created beneath
        // it.
        var blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "");
        using var log = new LogCapture();

        using var store = new PreferenceStore(Path.Combine(blocker, "inside"));
        store.SetInt("a", 4);

        Assert.True(store.InMemory);
        Assert.True(store.TryGetInt("a", out var value));
        Assert.Equal(4, value);
        Assert.NotEmpty(log.Errors);
    }

    // SQLite's own codes for a disk that refuses: I/O error, full, read-only, can't open.
    [Theory]
    [InlineData(10, true)]
    [InlineData(13, true)]
    [InlineData(8, true)]
    [InlineData(14, true)]
    [InlineData(13, false)]
    [InlineData(8, false)]
    public void A_disk_that_refuses_keeps_the_file_warns_once_and_saves_the_values_once_it_allows(int code, bool atStart)
    {
        OfflineData.SetInt("coin_count", 120);
        OfflineData.Close();
        // With atStart true the store can't even open normally; with false it opens and only its
        // later writes are refused.
        var refusing = atStart;
        using var log = new LogCapture();
        // The hook returns the exception for a named step, or null to let it go on. The "or"
        // belongs to the pattern, so refusing applies to both "open" and "write". The lambda
        // captures the variable itself, so changing refusing later changes what this same store
        // meets.
        var store = new PreferenceStore(_folder.Path, step =>
            refusing && step is "open" or "write" ? new SqliteException("disk trouble", code) : null);
        refusing = true;

        // The 120 already on disk has to stay readable, even when opening was refused.
        Assert.True(store.TryGetInt("coin_count", out var coins));
        Assert.Equal(120, coins);
        store.SetInt("coin_count", 150);
        store.SetString("VTUID", "id-1");
        store.Delete("gone");
        Assert.True(store.TryGetInt("coin_count", out coins));
        Assert.Equal(150, coins);
        // Two sets and one delete are waiting. The delete counts although "gone" was never stored.
        Assert.Equal(3, store.UnsavedCount);

        // A refusing disk is not a damaged file: setting the file aside here would lose the
        // player's values.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.broken-*"));
        Assert.Single(log.Errors, e => e.StartsWith(StorageWarning.TAG));
        Assert.Equal(new[] { StorageWarning.NOTICE }, _bridge.Notices);

        // The disk has room again: the next write saves everything it refused.
        refusing = false;
        store.SetInt("level", 3);
        // The single write of "level" also carried the three waiting changes, so nothing is left
        // over.
        Assert.Equal(0, store.UnsavedCount);
        // Releases the file before OfflineData opens the same one to check what was saved.
        store.Dispose();

        Assert.Equal(150, OfflineData.GetInt("coin_count", 0));
        Assert.Equal("id-1", OfflineData.GetString("VTUID", ""));
        Assert.Equal(3, OfflineData.GetInt("level", 0));
    }

    [Fact]
    public void Saved_files_the_disk_refuses_warn_once_as_well()
    {
        var blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "");
        var savedOverride = Sightline.Engine.DataFolder.Override;
        Sightline.Engine.DataFolder.Override = Path.Combine(blocker, "inside");
        try
        {
            using var log = new LogCapture();
            Assert.False(Vantry.Utils.SaveFile(new SampleConfig { cfgId = "a" }, "save.bin"));
            // A second file name fails too, yet one log line and one notice are expected: the
            // warning is shared by all saves, not kept per file.
            Assert.False(Vantry.Utils.SaveFile(new SampleConfig { cfgId = "b" }, "tracking.bin"));
            Assert.Single(log.Errors, e => e.StartsWith(StorageWarning.TAG));
            Assert.Single(_bridge.Notices);
        }
        finally
        {
            Sightline.Engine.DataFolder.Override = savedOverride;
        }
    }
}
