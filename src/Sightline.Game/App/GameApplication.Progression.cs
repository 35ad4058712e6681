using System.Collections;
using Sightline.Game.Contexts;
using Sightline.Game.Events;
using Sightline.Game.Foundation;
using Sightline.Game.Play;
using Vantry;

namespace Sightline.Game.App;

/// <summary>
/// The player's progress: the level list and which of its levels are done (as name hashes in "game.bin"), the
/// coin balance, the hero's level table and the pickup-tutorial flags.
/// </summary>
public partial class GameApplication
{
    public const string EXCEPTION_TAG = "[Exception Catched]";
    public const string COIN_COUNT_KEY = "coin_count";

    /// <summary>Turns the ads on (the ad mediation sets this); nothing when no mediation runs.</summary>
    public static Action? AdsTurnedOn { get; set; }

    public BasicEvent? InitFireBaseEvent;
    public int PushNotificationMinLevel = 5;
    public bool hasRegisteredPN;
    public int AdsMinLevel = 3;
    public bool DisableNativeAds = true;
    public bool hasSetupAdNetworks;
    public HashSet<string> newIngameTutorialSets = new(StringComparer.Ordinal);
    public int RateLevel = 15;
    public int playerLevel = 1;
    public int playerExp;
    public int playerMaxExp;
    public int playerMaxLevel;
    public int coinCount;
    public List<PlayerLevelData> playerLevels = new();
    public bool hasAds;
    public SortedSet<LevelHash> savedLevelHashes = new();
    public string[]? levelList;
    public LevelHash[]? levelHashList;
    public List<int> levelIndices = new();
    public int startLevelNumber;
    public int levelIndexPos = -1;
    public int numPlayedLevels;
    public bool isDebugMode;
    public bool isAtTestLevel;
    public string testLevelName = "";
    public int testLevelNumber = -1;

    public static readonly string[] ingameTutorialNames =
    {
        "tutorial_pickup_damage", "tutorial_pickup_xp", "tutorial_pickup_fire_rate", "tutorial_pickup_health",
        "tutorial_pickup_invincibility", "tutorial_pickup_invisibility", "tutorial_pickup_shield", "tutorial_pickup_speed",
    };

    /// <summary>Where "game.bin" lives: the player's data folder.</summary>
    public static string SavedFilePath => Path.Combine(Utils.PersistentDataPath, SAVED_FILE_NAME);

    partial void OnCreateProgression()
    {
        savedLevelHashes = new SortedSet<LevelHash>();
        levelIndices = new List<int>();
        isDebugMode = false;
    }

    partial void LoadProgression()
    {
        LoadSavedLevels();
        InitPlayerLevels();
        LoadPlayerExp();
        LoadCoinCount();
        CheckIngameTutorials();
    }

    // ---- level list ----

    /// <summary>
    /// A level being played that a later configuration no longer lists: it is still the current level, and its
    /// win is recorded under its own name; the next level is then the first unplayed one of the new list.
    /// </summary>
    public string? heldLevelName;

    /// <summary>
    /// Installs the level list of a configuration; names that are not plain level names are left out. A list
    /// delivered again (a focus change, a retry, a new file) keeps the level being played by its name: the
    /// levels won meanwhile are no longer unplayed, so the old position would point further on.
    /// </summary>
    public void GenerateLevelList(string[]? list)
    {
        var playing = PlayingListLevel();
        var pastEnd = levelList != null && levelIndexPos >= levelIndices.Count;
        levelList = list == null ? null : LevelNames.KeepValid(list);
        UpdateLevelList();
        if (levelList == null)
            return;
        if (pastEnd)
            levelIndexPos = levelIndices.Count;
        else if (playing != null)
        {
            var at = levelIndices.FindIndex(i => levelList[i] == playing);
            if (at >= 0)
            {
                // The level being played goes first, so the levels after it are every other unplayed one in list
                // order (one the new list puts before it included) and its number follows the levels done.
                var index = levelIndices[at];
                levelIndices.RemoveAt(at);
                levelIndices.Insert(0, index);
                levelIndexPos = 0;
                heldLevelName = null;
            }
            else
            {
                levelIndexPos = -1;
                heldLevelName = playing;
            }
        }
    }

    // The name of the list level at the current position (or the held one); none before the first or past the end.
    private string? PlayingListLevel()
    {
        if (heldLevelName != null)
            return heldLevelName;
        if (levelList == null || levelIndexPos < 0 || levelIndexPos >= levelIndices.Count)
            return null;
        return levelList[levelIndices[levelIndexPos]];
    }

    public void UpdateLevelList()
    {
        if (levelList == null)
        {
            levelHashList = null;
            return;
        }
        levelIndices.Clear();
        numPlayedLevels = 0;
        levelHashList = new LevelHash[levelList.Length];
        for (var i = 0; i < levelList.Length; i++)
        {
            var hash = LevelHash.Of(levelList[i]);
            levelHashList[i] = hash;
            if (savedLevelHashes.Contains(hash))
                numPlayedLevels++;
            else
                levelIndices.Add(i);
        }
        startLevelNumber = levelList.Length - levelIndices.Count + 1;
    }

    public bool HasLevelList() => levelList != null;

    public bool HasUnplayedLevel() => levelIndices.Count > 0;

    public void BeginLevel()
    {
        levelIndexPos = 0;
        heldLevelName = null;
    }

    public bool IsAtEndLevel() => levelIndexPos >= levelIndices.Count - 1;

    public bool IsAtTestLevel() => !string.IsNullOrEmpty(testLevelName);

    private bool PlaysTestLevel => isDebugMode && !string.IsNullOrEmpty(testLevelName);

    public string GetLevelName()
    {
        if (PlaysTestLevel)
            return testLevelName;
        if (replayLevelName != null)
            return replayLevelName;
        if (heldLevelName != null)
            return heldLevelName;
        if (levelIndexPos < 0 || levelList == null)
            return "";
        if (levelIndexPos >= levelIndices.Count)
            return levelList.Length == 0 ? "" : levelList[^1];
        return levelList[levelIndices[levelIndexPos]];
    }

    // The 1-based place in the list of the level being played again, if one is.
    private int? ReplayPosition() => replayLevelName != null && levelList != null ? Array.IndexOf(levelList, replayLevelName) + 1 : null;

    /// <summary>1-based position of the current level in the whole list; -1 before the list or at a test level.</summary>
    public int GetLevelIndex()
    {
        if (ReplayPosition() is { } replayed)
            return replayed;
        if (PlaysTestLevel || levelIndexPos < 0)
            return -1;
        if (levelIndexPos >= levelIndices.Count)
            return levelList?.Length ?? 0;
        return levelIndices[levelIndexPos] + 1;
    }

    public int GetLevelNumber()
    {
        if (PlaysTestLevel)
            return testLevelNumber;
        if (ReplayPosition() is { } replayed)
            return replayed;
        if (heldLevelName != null)
            return startLevelNumber;
        if (levelIndexPos < levelIndices.Count)
            return startLevelNumber + levelIndexPos;
        return levelList?.Length ?? 0;
    }

    /// <summary>Marks the current level done and moves on; answers whether a level remains.</summary>
    public bool NextLevel()
    {
        if (replayLevelName != null)
        {
            // A replay leaves the list where it was.
            EndReplay();
            return levelIndexPos < levelIndices.Count;
        }
        if (isDebugMode)
        {
            if (isAtTestLevel)
            {
                isAtTestLevel = false;
                testLevelName = "";
                testLevelNumber = -1;
            }
            else if (!string.IsNullOrEmpty(testLevelName))
            {
                isAtTestLevel = true;
            }
            if (levelIndexPos >= levelIndices.Count - 1)
            {
                // Testers play the list round and round.
                levelIndexPos = 0;
                heldLevelName = null;
                ClearSavedLevels();
                SaveData();
                UpdateLevelList();
                return true;
            }
        }
        if (levelIndexPos >= levelIndices.Count)
            return false;
        if (levelIndexPos < 0)
        {
            levelIndexPos++;
            if (heldLevelName != null)
            {
                var held = heldLevelName;
                heldLevelName = null;
                // One the list has (it was saved as won before the list came again) is counted as played already.
                if (levelList == null || Array.IndexOf(levelList, held) < 0)
                {
                    numPlayedLevels++;
                    startLevelNumber++;
                }
                SaveWon(held, LevelHash.Of(held));
            }
        }
        else
        {
            var index = levelIndices[levelIndexPos];
            levelIndexPos++;
            if (levelHashList != null)
                SaveWon(levelList![index], levelHashList[index]);
            else
                SaveData();
        }
        if (levelIndexPos + numPlayedLevels >= AdsMinLevel)
            TurnOnAds();
        RegisterPN();
        return levelIndexPos < levelIndices.Count;
    }

    /// <summary>
    /// Steps past a level that can't be played (its data or scene is missing or damaged) without marking it done,
    /// so a later build that mends it plays it; answers whether a level remains.
    /// </summary>
    public bool SkipLevel()
    {
        if (PlaysTestLevel)
        {
            testLevelName = "";
            isAtTestLevel = false;
            testLevelNumber = -1;
            return levelIndexPos >= 0 && levelIndexPos < levelIndices.Count;
        }
        if (heldLevelName != null)
        {
            // The held level is not in the list: the position already stands before the list's next level.
            heldLevelName = null;
            levelIndexPos = 0;
            return levelIndices.Count > 0;
        }
        if (levelIndexPos >= levelIndices.Count)
            return false;
        levelIndexPos++;
        return levelIndexPos < levelIndices.Count;
    }

    /// <summary>Waits, a frame at a time, until a configuration has delivered the level list.</summary>
    public IEnumerator WaitForData()
    {
        while (!HasLevelList())
            yield return null;
    }

    // ---- ads and push thresholds ----

    public void TurnOnAds()
    {
        if (hasAds)
            return;
        hasAds = true;
        AdsTurnedOn?.Invoke();
    }

    public void RegisterPN()
    {
        if (hasRegisteredPN || levelIndexPos + numPlayedLevels < PushNotificationMinLevel)
            return;
        hasRegisteredPN = true;
        if (InitFireBaseEvent != null)
            InitFireBaseEvent.Raise();
    }

    public void SetupAdNetworks() => hasSetupAdNetworks = true;

    public bool HasSetupAdNetworks() => hasSetupAdNetworks;

    // ---- saved state ----

    // "game.bin" could not be read at start (the disk refused, which says nothing of the file): it is not
    // replaced until the levels in it are back in memory, or the player clears them.
    private bool savedFileUnread;

    /// <summary>Reads "game.bin"; a damaged file keeps what could be read before the damage and logs the rest.</summary>
    public void LoadSavedLevels()
    {
        savedLevelHashes.Clear();
        savedFileUnread = !ReadSavedLevels(savedLevelHashes);
    }

    // Adds the levels of "game.bin" to into; false when the disk would not give the file back.
    private static bool ReadSavedLevels(SortedSet<LevelHash> into)
    {
        var path = SavedFilePath;
        if (!File.Exists(path))
            return true;
        byte[] bytes;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // A real save is at most 4 + 16 x 65535 bytes; read no more than that whatever the file claims.
            var limit = SavedLevelsFile.HEADER_SIZE + SavedLevelsFile.HASH_SIZE * SavedLevelsFile.MAX_HASHES;
            bytes = new byte[(int)Math.Min(file.Length, limit)];
            file.ReadExactly(bytes);
        }
        catch (Exception e) when (StorageWarning.IsStorageFault(e))
        {
            Logger.Error(SAVED_FILE_NAME + " can't be read now (" + e.Message.TrimEnd('.') + "); it is kept and read again before the next save", EXCEPTION_TAG);
            return false;
        }
        try
        {
            SavedLevelsFile.Read(bytes, into);
        }
        catch (EndOfStreamException e)
        {
            Logger.Error(e.Message, EXCEPTION_TAG);
        }
        return true;
    }

    // Forgets every level done, file included: nothing in the file is wanted any more.
    private void ClearSavedLevels()
    {
        savedLevelHashes.Clear();
        savedFileUnread = false;
    }

    /// <summary>
    /// Writes "game.bin" whole or not at all: a failed or interrupted save keeps the earlier file. Answers whether
    /// the file now holds the levels done.
    /// </summary>
    public bool SaveData()
    {
        // Writing over a file that was never read would lose the levels in it: they are taken back first.
        if (savedFileUnread)
        {
            if (!ReadSavedLevels(savedLevelHashes))
                return false;
            savedFileUnread = false;
        }
        try
        {
            AtomicFile.WriteAllBytes(SavedFilePath, SavedLevelsFile.ToBytes(DATA_VERSION, savedLevelHashes));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Logger.Error(e.Message, EXCEPTION_TAG);
            // The levels stay in memory; the next save writes them all.
            if (StorageWarning.IsStorageFault(e))
                StorageWarning.Report("Can't save " + SAVED_FILE_NAME, e);
            return false;
        }
    }

    /// <summary>
    /// Records the level being played as done and saves, as soon as its win is through (its coins are in), so an
    /// ad shown before the next level, or a quit or a kill meanwhile, can't lose the win. <see cref="NextLevel"/>
    /// then only moves on. Testers' runs (debug mode) keep their own bookkeeping.
    /// </summary>
    public void SaveLevelWon()
    {
        if (isDebugMode || replayLevelName != null)
            return;
        if (heldLevelName != null)
            SaveWon(heldLevelName, LevelHash.Of(heldLevelName));
        else if (levelHashList != null && levelIndexPos >= 0 && levelIndexPos < levelIndices.Count)
        {
            var index = levelIndices[levelIndexPos];
            SaveWon(levelList![index], levelHashList[index]);
        }
    }

    // Marks a won level done and saves; the log tells which level is safe on disk (the kill soak follows it).
    private void SaveWon(string name, LevelHash hash)
    {
        var added = savedLevelHashes.Add(hash);
        if (SaveData() && added)
            Logger.Info($"[Progress] {name} done, game.bin holds {savedLevelHashes.Count} levels");
    }

    // ---- coins ----

    public void LoadCoinCount()
    {
        coinCount = OfflineData.GetInt(COIN_COUNT_KEY, 0);
        Context.Root[COIN_COUNT_KEY] = coinCount;
    }

    public void SaveCoinCount()
    {
        Logger.Info($"[Coins] saving {coinCount}");
        OfflineData.SetInt(COIN_COUNT_KEY, coinCount);
    }

    public int GetCoinCount() => coinCount;

    /// <summary>Adds (or, negative, spends) coins; the balance never goes below 0.</summary>
    public void AddCoinCount(int value, bool save)
    {
        coinCount = (int)Math.Clamp((long)coinCount + value, 0, int.MaxValue);
        Context.Root[COIN_COUNT_KEY] = coinCount;
        if (save)
            SaveCoinCount();
    }

    // ---- player levels ----

    private static readonly string[] PlayerLevelKeys =
        { "maxHealth", "maxSpeed", "damageScale", "fireRateScale", "shootRangeScale", "xp", "takedownHealthRestore" };

    /// <summary>Reads the hero's level table; a missing key or a key that is not a number stops start-up.</summary>
    public void InitPlayerLevels()
    {
        const string file = "Data/player_levels";
        var data = (parser ??= new GameIniReader()).Parse(file, GameDataLoader.LoadText(file));
        playerLevels = new List<PlayerLevelData>();
        foreach (var section in data.Sections)
        {
            foreach (var key in PlayerLevelKeys)
            {
                if (!section.Keys.ContainsKey(key))
                    throw new GameDataException(file, $"level \"{section.SectionName}\" has no \"{key}\"");
            }
            playerLevels.Add(new PlayerLevelData
            {
                level = playerLevels.Count + 1,
                maxHealth = ReadInt(file, section.SectionName, "maxHealth", section.Keys["maxHealth"]),
                maxSpeed = ReadFloat(file, section.SectionName, "maxSpeed", section.Keys["maxSpeed"]),
                damageScale = ReadFloat(file, section.SectionName, "damageScale", section.Keys["damageScale"]),
                fireRateScale = ReadFloat(file, section.SectionName, "fireRateScale", section.Keys["fireRateScale"]),
                shootRangeScale = ReadFloat(file, section.SectionName, "shootRangeScale", section.Keys["shootRangeScale"]),
                exp = ReadInt(file, section.SectionName, "xp", section.Keys["xp"]),
                takedownHealthRestore = ReadInt(file, section.SectionName, "takedownHealthRestore", section.Keys["takedownHealthRestore"]),
            });
        }
        if (playerLevels.Count == 0)
            throw new GameDataException(file, "holds no player level");
        playerMaxLevel = playerLevels.Count;
        playerMaxExp = playerLevels[^1].exp;
        playerLevel = 1;
    }

    private static int ReadInt(string file, string section, string key, string? text)
        => int.TryParse(text?.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new GameDataException(file, $"level \"{section}\": \"{key}\" = \"{text}\" is not a whole number");

    private static float ReadFloat(string file, string section, string key, string? text)
        => ContextVariant.TryParseFloat((text ?? "").Trim(), out var value)
            ? value
            : throw new GameDataException(file, $"level \"{section}\": \"{key}\" = \"{text}\" is not a number");

    public PlayerLevelData GetPlayerLevelData(int level)
    {
        if (level < 1 || level > playerLevels.Count)
            throw new ArgumentOutOfRangeException(nameof(level), level, $"The hero has levels 1 to {playerLevels.Count}.");
        return playerLevels[level - 1];
    }

    public PlayerLevelData GetPlayerLevelData() => GetPlayerLevelData(playerLevel);

    public int GetPlayerLevel() => playerLevel;

    public int GetPlayerExp() => playerExp;

    public int GetPlayerMaxExp() => playerMaxExp;

    private int ExpOf(int level) => playerLevels[level - 1].exp;

    public int GetPlayerLevelExp() => playerExp - ExpOf(playerLevel);

    public int GetPlayerTotalLevelExp() => playerLevel >= playerMaxLevel ? 0 : ExpOf(playerLevel + 1) - ExpOf(playerLevel);

    public float GetPlayerLevelProgress() => GetPlayerLevelProgress(playerLevel, playerExp);

    public float GetPlayerLevelProgress(int level, int exp)
    {
        if (level >= playerMaxLevel)
            return 1f;
        return (float)(exp - ExpOf(level)) / (ExpOf(level + 1) - ExpOf(level));
    }

    /// <summary>The highest level whose experience threshold is at most exp, searching upward from start.</summary>
    public int FindPlayerLevel(int exp, int start)
    {
        for (var i = Math.Max(start, 0); i < playerLevels.Count; i++)
        {
            if (exp < playerLevels[i].exp)
                return i;
        }
        return playerLevels.Count;
    }

    /// <summary>Adds experience up to the table's end; answers how much was really added.</summary>
    public int AddPlayerExp(int exp)
    {
        if (playerExp == playerMaxExp)
            return 0;
        var before = playerExp;
        playerExp = (int)Math.Min((long)playerExp + exp, playerMaxExp);
        playerLevel = FindPlayerLevel(playerExp, playerLevel);
        return playerExp - before;
    }

    /// <summary>What a gain of exp would make of a level and experience, without changing the hero.</summary>
    public void SimulateAddPlayerExp(ref int level, ref int exp, int gain)
    {
        exp += gain;
        if (exp >= playerMaxExp)
        {
            exp = playerMaxExp;
            level = playerMaxLevel;
            return;
        }
        while (level < playerLevels.Count && exp >= playerLevels[level].exp)
            level++;
    }

    /// <summary>The key of the hero's experience in the preference store, beside the coins.</summary>
    public const string PLAYER_EXP_KEY = "player_exp";

    /// <summary>
    /// The hero's kept experience and the level it gives. A stored value outside the table (a shorter table
    /// shipped since, a hand-edited store) is brought into it rather than trusted.
    /// </summary>
    public void LoadPlayerExp()
    {
        var stored = OfflineData.GetInt(PLAYER_EXP_KEY, 0);
        playerExp = Math.Clamp(stored, 0, Math.Max(playerMaxExp, 0));
        playerLevel = playerLevels.Count == 0 ? 1 : Math.Max(1, FindPlayerLevel(playerExp, 1));
        PublishPlayerExp();
    }

    public void SavePlayerExp()
    {
        OfflineData.SetInt(PLAYER_EXP_KEY, playerExp);
        PublishPlayerExp();
    }

    // Views show the hero's level and experience from the data tree.
    private void PublishPlayerExp()
    {
        Context.Root.SetData("player.level", playerLevel);
        Context.Root.SetData("player.xp", playerExp);
    }

    // ---- pickup tutorial flags ----

    public void CheckIngameTutorials()
    {
        newIngameTutorialSets = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in ingameTutorialNames)
        {
            if (!OfflineData.GetBool(name, false))
                newIngameTutorialSets.Add(name);
        }
    }

    public bool IsNewIngameTutorial(string name) => newIngameTutorialSets.Contains(name);

    public void RemoveNewIngameTutorial(string name)
    {
        newIngameTutorialSets.Remove(name);
        OfflineData.SetBool(name, true);
    }

    // ---- debug level controls ----

    /// <summary>Plays the named level next (debug); a running level is won at once.</summary>
    public void GoToLevel(string name, int number = -1)
    {
        testLevelName = name ?? "";
        isAtTestLevel = false;
        testLevelNumber = number;
        ForceWinRunningLevel();
    }

    public void ForceNextLevel()
    {
        if (levelIndexPos < levelIndices.Count - 1)
            ForceWinRunningLevel();
    }

    public void ForcePrevLevel()
    {
        if (levelIndexPos <= 0)
            return;
        levelIndexPos -= 2; // the win's NextLevel adds one back
        ForceWinRunningLevel();
    }

    /// <summary>Forgets every completed level; the next level is the list's first.</summary>
    public void ResetGame()
    {
        isAtTestLevel = false;
        testLevelName = "";
        testLevelNumber = -1;
        ForceWinRunningLevel();
        levelIndexPos = -1;
        heldLevelName = null;
        ClearSavedLevels();
        SaveData();
        UpdateLevelList();
    }

    /// <summary>Forgets every completed level and keeps the current one current.</summary>
    public void ClearSave()
    {
        if (levelIndexPos >= 0 && levelIndexPos < levelIndices.Count)
            levelIndexPos = levelIndices[levelIndexPos];
        else if (levelIndexPos >= levelIndices.Count)
            // Past the end every level of the list is about to be unplayed again: stand on the last one.
            levelIndexPos = Math.Max((levelList?.Length ?? 0) - 1, -1);
        ClearSavedLevels();
        SaveData();
        UpdateLevelList();
    }

    private static void ForceWinRunningLevel()
    {
        var game = Sightline.Game.Game.Instance;
        if (game != null && game.IsRunning())
            game.ForceWin();
    }
}
