/*
 * Tests the player's path through the level list, the save file of completed levels, and the
 * smaller stores for coins and tutorials. Levels are remembered by a hash of their name, while
 * levelIndices holds the list positions still to play and levelIndexPos the place within them.
 * GenerateLevelList must come before BeginLevel, and NextLevel then records the win of the current
 * level and moves on. A new launch is imitated by Runtime.Reset followed by LoadSavedLevels. The
 * base class points the data folder and the preference store at a temporary folder and puts both
 * back afterwards.
 */
using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Contexts;
using Sightline.Game.Foundation;
using Sightline.Game.Tests.Foundation;

namespace Sightline.Game.Tests.App;

/// <summary>A fresh runtime, data tree, data folder and preference store per test.</summary>
public abstract class ProgressionTestBase : IDisposable
{
    protected readonly TempFolder Profile = new();
    protected readonly LogCapture Log = new();
    /// <summary>
    /// Both saved settings are read in field initializers, which run before the constructor body
    /// overwrites them.
    /// </summary>
    private readonly string? _savedOverride = DataFolder.Override;
    private readonly Func<string> _savedStore = OfflineData.Folder;

    protected ProgressionTestBase()
    {
        Runtime.Reset();
        Context.Reset();
        DataFolder.Override = Profile.Path;
        // Closing the store before its folder changes keeps values of an earlier test from
        // carrying over.
        OfflineData.Close();
        OfflineData.Folder = () => Profile.Path;
    }

    /// <summary>
    /// Asks for Instance on each use instead of keeping it, so code after Runtime.Reset doesn't
    /// hold on to the application of the launch before.
    /// </summary>
    protected static GameApplication App => GameApplication.Instance;

    protected static string SavePath => GameApplication.SavedFilePath;

    public virtual void Dispose()
    {
        // The store is closed while it still points at this test's folder, and that folder is
        // deleted last, when nothing refers to it any more.
        OfflineData.Close();
        OfflineData.Folder = _savedStore;
        DataFolder.Override = _savedOverride;
        Runtime.Reset();
        Context.Reset();
        Log.Dispose();
        Profile.Dispose();
    }
}

public sealed class ProgressionTests : ProgressionTestBase
{
    private static readonly string[] ABCD = { "A", "B", "C", "D" };

    [Fact]
    public void Completed_levels_are_left_out_and_the_rest_played_in_list_order()
    {
        App.savedLevelHashes.Add(LevelHash.Of("B"));
        App.savedLevelHashes.Add(LevelHash.Of("D"));
        App.GenerateLevelList(ABCD);

        // B and D are done, so list positions 0 (A) and 2 (C) remain. Two levels played make the
        // next one number 3.
        Assert.Equal(new[] { 0, 2 }, App.levelIndices);
        Assert.Equal(2, App.numPlayedLevels);
        Assert.Equal(3, App.startLevelNumber);

        App.BeginLevel();
        Assert.Equal("A", App.GetLevelName());
        // GetLevelIndex counts from 1 in the full list, while levelIndices counts from 0: C is 2
        // there and 3 here.
        Assert.Equal(1, App.GetLevelIndex());
        Assert.Equal(3, App.GetLevelNumber());

        Assert.True(App.NextLevel());
        Assert.Equal("C", App.GetLevelName());
        Assert.Equal(3, App.GetLevelIndex());
        Assert.True(App.IsAtEndLevel());

        // Winning the last unplayed level returns false, yet the win is still recorded. The name
        // then falls back to the last one in the list, D, although D was done before the test
        // began.
        Assert.False(App.NextLevel());
        Assert.Equal("D", App.GetLevelName());
        Assert.Equal(4, App.GetLevelIndex());
        Assert.False(App.NextLevel()); // past the end nothing changes
        Assert.Equal(4, App.savedLevelHashes.Count);
    }

    [Fact]
    public void Before_the_first_level_next_only_steps_in()
    {
        App.GenerateLevelList(ABCD);
        Assert.Equal("", App.GetLevelName());
        Assert.Equal(-1, App.GetLevelIndex());

        // No level is current yet, so this call has no win to record and only moves to the first
        // position.
        Assert.True(App.NextLevel());

        Assert.Equal("A", App.GetLevelName());
        Assert.Empty(App.savedLevelHashes);
    }

    [Fact]
    public void Progress_survives_a_reordered_and_extended_list()
    {
        App.GenerateLevelList(ABCD);
        App.BeginLevel();
        App.NextLevel();
        App.NextLevel(); // A and B done

        Runtime.Reset(); // a new launch
        App.LoadSavedLevels();
        App.GenerateLevelList(new[] { "E", "B", "A", "C", "D" });

        // Wins follow the name and not the position: A and B are skipped at their new places 2 and
        // 1, which leaves E, C and D. Two wins make E number 3.
        Assert.Equal(new[] { 0, 3, 4 }, App.levelIndices);
        App.BeginLevel();
        Assert.Equal("E", App.GetLevelName());
        Assert.Equal(3, App.GetLevelNumber());
    }

    [Theory]
    // The list delivered again while C is played (A and B won): as it was, reordered, with a level put before C,
    // without C (C stays current and its win counts under its name), and with nothing left to play but C. The
    // level being played comes first among the unplayed ones; the others follow in list order.
    [InlineData("A B C D E", "C D E", "C", "D")]
    [InlineData("E D C B A", "C E D", "C", "E")]
    [InlineData("A B X C D E", "C X D E", "C", "X")]
    [InlineData("A B D E", "D E", "C", "D")]
    [InlineData("A B", "", "C", "")]
    public void A_list_delivered_again_keeps_the_level_being_played(string delivered, string unplayed, string current, string next)
    {
        App.GenerateLevelList(new[] { "A", "B", "C", "D", "E" });
        App.BeginLevel();
        App.NextLevel();
        App.NextLevel(); // A and B won, C being played

        App.GenerateLevelList(delivered.Split(' '));
        App.GenerateLevelList(delivered.Split(' ')); // and once more, as every focus regain delivers it

        // Turns the indices back into names. For "E D C B A" they are 2, 0, 1, which reads C E D:
        // the current level first, then list order.
        Assert.Equal(unplayed, string.Join(' ', App.levelIndices.Select(i => App.levelList![i])));
        Assert.Equal(current, App.GetLevelName());
        Assert.Equal(3, App.GetLevelNumber());
        // This call wins C. It returns false only in the row where nothing is left to play after
        // C.
        Assert.Equal(next != "", App.NextLevel());
        Assert.Equal(next == "" ? "" : next, next == "" ? "" : App.GetLevelName());
        App.LoadSavedLevels();
        // Loaded back from the file, so this also shows that C was saved in the rows whose list no
        // longer has it. The expected hashes are sorted because the saved set yields them in
        // ascending order.
        Assert.Equal(new[] { "A", "B", "C" }.Select(LevelHash.Of).Order(), App.savedLevelHashes);
    }

    [Fact]
    public void A_win_saved_before_the_list_comes_again_is_counted_once_and_play_moves_on()
    {
        App.GenerateLevelList(new[] { "A", "B", "C" });
        App.BeginLevel();
        App.SaveLevelWon(); // A's win is through; an ad shows, and meanwhile the list comes again
        App.GenerateLevelList(new[] { "A", "B", "C" });

        Assert.Equal("A", App.GetLevelName());
        // A's win is already saved, so this call must only move on. Counting it again would make B
        // number 3 instead of 2.
        Assert.True(App.NextLevel());
        Assert.Equal("B", App.GetLevelName());
        Assert.Equal(2, App.GetLevelNumber());
        Assert.Equal(1, App.numPlayedLevels);
        App.LoadSavedLevels();
        Assert.Equal(new[] { LevelHash.Of("A") }, App.savedLevelHashes);
    }

    [Fact]
    public void A_list_delivered_again_after_the_last_level_stays_past_the_end()
    {
        App.GenerateLevelList(new[] { "A", "B" });
        App.BeginLevel();
        App.NextLevel();
        App.NextLevel(); // both won

        // With both levels won, the new list has nothing unplayed, and a further NextLevel must
        // not add a win.
        App.GenerateLevelList(new[] { "A", "B" });

        Assert.False(App.HasUnplayedLevel());
        Assert.False(App.NextLevel());
        Assert.Equal(2, App.savedLevelHashes.Count);
    }

    [Fact]
    public void A_name_listed_twice_counts_as_done_in_both_places()
    {
        App.GenerateLevelList(new[] { "A", "B", "A" });
        App.BeginLevel();
        App.NextLevel();

        App.UpdateLevelList();

        // Winning A once marks positions 0 and 2, since both share one hash. The played count is
        // of list places, hence 2 from a single win.
        Assert.Equal(new[] { 1 }, App.levelIndices);
        Assert.Equal(2, App.numPlayedLevels);
    }

    [Fact]
    public void Names_that_are_not_plain_level_names_are_skipped_and_logged()
    {
        // Only two of the seven names pass. A path, an empty name, a space, a slash and a
        // non-ASCII letter account for the five logged skips.
        App.GenerateLevelList(new[] { "level_01", "../../etc/passwd", "level-02", "", "a b", "Levels/x", "lvl_\u00e9" });

        Assert.Equal(new[] { "level_01", "level-02" }, App.levelList);
        Assert.Equal(5, Log.Errors.Count(e => e.Contains("is skipped")));
    }

    [Fact]
    public void Save_file_after_two_levels_is_36_bytes_with_the_hashes_ascending()
    {
        App.GenerateLevelList(ABCD);
        App.BeginLevel();
        App.NextLevel();
        App.NextLevel();

        var bytes = File.ReadAllBytes(SavePath);

        // A header of 4 bytes and two hashes of 16 make 36. The header holds two 16-bit numbers,
        // low byte first: version 1, then count 2.
        Assert.Equal(36, bytes.Length);
        Assert.Equal(new byte[] { 1, 0, 2, 0 }, bytes[..4]);
        var expected = new[] { LevelHash.Of("A"), LevelHash.Of("B") }.OrderBy(h => h).ToArray();
        for (var i = 0; i < 2; i++)
        {
            // Each hash is written with its low half first, although the sorting compares the high
            // half first.
            Assert.Equal(expected[i].low, BitConverter.ToUInt64(bytes, 4 + 16 * i));
            Assert.Equal(expected[i].high, BitConverter.ToUInt64(bytes, 12 + 16 * i));
        }
        App.LoadSavedLevels();
        Assert.Equal(expected, App.savedLevelHashes);
    }

    [Fact]
    public void Hashes_are_the_md5_of_the_name_and_ordered_high_first()
    {
        // MD5("") = d41d8cd98f00b204e9800998ecf8427e
        var empty = LevelHash.Of("");
        // The low half is the first eight bytes of the digest read with the least significant byte
        // first: d4 1d 8c d9 8f 00 b2 04 becomes 0x04b2008fd98c1dd4. The high half is made from
        // the last eight in the same way.
        Assert.Equal(0x04b2008fd98c1dd4UL, empty.low);
        Assert.Equal(0x7e42f8ec980980e9UL, empty.high);

        // The arguments are low, then high. A smaller high half wins even against the largest low
        // half, and the low half only breaks ties.
        Assert.True(new LevelHash(ulong.MaxValue, 1).CompareTo(new LevelHash(0, 2)) < 0);
        Assert.True(new LevelHash(1, 0x8000000000000000UL).CompareTo(new LevelHash(0, 0x8000000000000000UL)) > 0);
        Assert.Equal(0, new LevelHash(5, 6).CompareTo(new LevelHash(5, 6)));
    }

    /// <summary>
    /// Each row gives a label, the file's bytes, how many hashes must survive and whether an error
    /// is logged. The cut file has 29 bytes: the header, one whole hash and 9 bytes of the second,
    /// so one is kept. Version 0 and count 0 load nothing but aren't logged as damage.
    /// </summary>
    public static TheoryData<string, byte[], int, bool> DamagedFiles => new()
    {
        { "empty", Array.Empty<byte>(), 0, true },
        { "one byte", new byte[] { 1 }, 0, true },
        { "version 0", Header(0, 2, 2), 0, false },
        { "count 0", Header(1, 0, 1), 0, false },
        { "cut inside the second hash", Header(1, 2, 2)[..(4 + 16 + 9)], 1, true },
        { "count larger than the file", Header(1, 65535, 1), 1, true },
        { "another version is read", Header(7, 1, 1), 1, false },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_save_file_keeps_what_came_before_the_damage(string what, byte[] bytes, int kept, bool logged)
    {
        Assert.NotNull(what);
        File.WriteAllBytes(SavePath, bytes);

        App.LoadSavedLevels();

        Assert.Equal(kept, App.savedLevelHashes.Count);
        Assert.Equal(logged, Log.Errors.Any(e => e.StartsWith("[Exception Catched]")));
        App.GenerateLevelList(ABCD); // and play goes on
        Assert.True(App.HasUnplayedLevel());
    }

    /// <summary>
    /// Builds a save file whose count field is independent of the number of hashes that follow, so
    /// a row can claim 65535 and supply one.
    /// </summary>
    private static byte[] Header(ushort version, ushort count, int hashes)
    {
        var bytes = new byte[4 + 16 * hashes];
        BitConverter.TryWriteBytes(bytes.AsSpan(0), version);
        BitConverter.TryWriteBytes(bytes.AsSpan(2), count);
        // The pattern gives each hash different bytes: the first starts with 1, the second with 16
        // * 7 + 1 = 113. Equal hashes would collapse into one entry and spoil the counts.
        for (var i = 0; i < bytes.Length - 4; i++)
            bytes[4 + i] = (byte)(i * 7 + 1);
        return bytes;
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_and_the_old_file_stays()
    {
        App.GenerateLevelList(ABCD);
        App.BeginLevel();
        App.NextLevel();
        var before = File.ReadAllBytes(SavePath);
        // A folder in the way of the temporary file's rename makes the save fail half way.
        File.Delete(SavePath);
        Directory.CreateDirectory(SavePath);
        // The file in the folder shows afterwards that the failed save left what stood at the path
        // alone.
        File.WriteAllBytes(Path.Combine(SavePath, "keep"), before);

        App.NextLevel();

        Assert.Contains(Log.Errors, e => e.StartsWith("[Exception Catched]"));
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(SavePath, "keep")));
        Assert.Equal(2, App.savedLevelHashes.Count); // progress of this launch stays in memory
        Assert.Empty(Directory.GetFiles(Profile.Path, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_save_file_the_disk_will_not_give_back_is_kept_and_its_levels_join_the_next_save()
    {
        App.GenerateLevelList(ABCD);
        App.BeginLevel();
        App.NextLevel();
        App.NextLevel();
        App.NextLevel(); // A, B and C done
        var before = File.ReadAllBytes(SavePath);

        Runtime.Reset(); // a new launch, on a disk that won't give the file back
        using (new FileStream(SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // Held without sharing, the file can't be opened for reading: an I/O error, not damage.
            App.LoadSavedLevels();
            App.GenerateLevelList(ABCD);
            App.BeginLevel();
            Assert.Equal("A", App.GetLevelName());
            App.NextLevel(); // A won again
        }
        // The file still holds three wins. Writing the list in memory over it, with A alone, would
        // have lost B and C.
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.Contains(Log.Errors, e => e.Contains("can't be read now"));

        // The disk gives it back: the next save holds the levels of both launches.
        App.NextLevel(); // B won again
        App.LoadSavedLevels();
        // This launch has won only A and B, so C must have been merged in from the earlier file.
        Assert.Equal(new[] { "A", "B", "C" }.Select(LevelHash.Of).Order(), App.savedLevelHashes);
    }

    [Fact]
    public void Ads_turn_on_once_enough_levels_are_done_counting_earlier_launches()
    {
        var turnedOn = 0;
        GameApplication.AdsTurnedOn = () => turnedOn++;
        try
        {
            // Stands for a win of an earlier launch. With B it makes two, still too few; C makes
            // three and turns the ads on. D's win must not call the handler again.
            App.savedLevelHashes.Add(LevelHash.Of("A"));
            App.GenerateLevelList(ABCD);
            App.BeginLevel();

            App.NextLevel();
            Assert.False(App.hasAds);
            App.NextLevel();
            Assert.True(App.hasAds);
            App.NextLevel();
            Assert.Equal(1, turnedOn);
        }
        finally
        {
            // The handler is static and would otherwise stay set for later tests.
            GameApplication.AdsTurnedOn = null;
        }
    }

    [Fact]
    public void Debug_mode_starts_the_list_over_after_its_end()
    {
        App.isDebugMode = true;
        App.GenerateLevelList(new[] { "A", "B" });
        App.BeginLevel();
        App.NextLevel();

        // Winning the last level would return false in normal play. In debug mode the saved wins
        // are cleared and the position returns to 0.
        Assert.True(App.NextLevel());

        Assert.Equal(0, App.levelIndexPos);
        Assert.Empty(App.savedLevelHashes);
        Assert.Equal("A", App.GetLevelName());
    }

    [Fact]
    public void A_test_level_is_played_once_then_the_list_goes_on()
    {
        App.isDebugMode = true;
        App.GenerateLevelList(ABCD);
        App.BeginLevel();
        App.GoToLevel("X", 42);
        Assert.Equal("X", App.GetLevelName());
        Assert.Equal(42, App.GetLevelNumber());
        Assert.Equal(-1, App.GetLevelIndex());

        App.NextLevel(); // the win of A: X is played next
        Assert.True(App.isAtTestLevel);
        Assert.Equal("X", App.GetLevelName());
        App.NextLevel(); // the win of X

        // X takes the turn that B would have had, so the list continues with C.
        Assert.Equal("C", App.GetLevelName());
    }

    public static TheoryData<int, int, string> ClearSavePositions => new()
    {
        { 1, 2, "C" },   // on C (list index 2): C stays current
        { -1, -1, "" },  // before the first level
        { 2, 3, "D" },   // past the end: the last level, as it was shown
    };

    [Theory]
    [MemberData(nameof(ClearSavePositions))]
    public void Clearing_the_save_keeps_the_position_valid(int position, int expected, string name)
    {
        App.savedLevelHashes.Add(LevelHash.Of("B"));
        App.GenerateLevelList(ABCD);
        // With B saved, the unplayed list positions are 0, 2 and 3, so position 1 is C and
        // position 2 is D. Clearing the save brings B back, and the position must move to 2 or 3
        // to stay on the same level.
        App.levelIndexPos = position;

        App.ClearSave();

        Assert.Equal(expected, App.levelIndexPos);
        Assert.Equal(name, App.GetLevelName());
        Assert.Equal(new[] { 0, 1, 2, 3 }, App.levelIndices);
        // The cleared save is written as a bare header with version 1 and count 0; the file isn't
        // deleted.
        Assert.Equal(new byte[] { 1, 0, 0, 0 }, File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void Reset_starts_before_the_first_level_with_nothing_done()
    {
        App.GenerateLevelList(ABCD);
        App.BeginLevel();
        App.NextLevel();

        App.ResetGame();
        // After the reset no level is current, so this steps to A without counting a win.
        App.NextLevel();

        Assert.Equal("A", App.GetLevelName());
        Assert.Empty(App.savedLevelHashes);
    }

    [Fact]
    public void Coins_never_go_below_zero_and_are_stored_when_asked()
    {
        App.LoadCoinCount();
        App.AddCoinCount(30, save: false);
        Assert.Equal(-1, OfflineData.GetInt("coin_count", -1)); // not stored unless asked

        // 30 - 50 would be -20, which is held at 0. The new count goes to both the preference
        // store and the context.
        App.AddCoinCount(-50, save: true);

        Assert.Equal(0, App.GetCoinCount());
        Assert.Equal(0, OfflineData.GetInt("coin_count", -1));
        Assert.Equal(0, Context.Root.GetValueOrElse("coin_count", -1));
        App.AddCoinCount(int.MaxValue, save: true);
        // The sum stops at int.MaxValue; plain addition would wrap round to a negative count.
        App.AddCoinCount(5, save: true);
        Assert.Equal(int.MaxValue, App.GetCoinCount());
        App.LoadCoinCount();
        Assert.Equal(int.MaxValue, Context.Root.GetValueOrElse("coin_count", 0));
    }

    [Fact]
    public void Pickup_tutorials_are_new_until_seen_once()
    {
        App.CheckIngameTutorials();
        Assert.Equal(8, App.newIngameTutorialSets.Count);

        App.RemoveNewIngameTutorial("tutorial_pickup_shield");
        // The second check must not bring back the removed tutorial, so having seen it has to be
        // remembered outside the set.
        App.CheckIngameTutorials();

        Assert.False(App.IsNewIngameTutorial("tutorial_pickup_shield"));
        Assert.True(App.IsNewIngameTutorial("tutorial_pickup_speed"));
    }
}
