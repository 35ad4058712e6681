/*
 * Holds the shipped data files to what the game needs of them: language texts, weapons, boosters,
 * characters, player levels and fonts. Some tests parse the files directly with GameIniReader,
 * while others set LanguageOverride, run GameApplication.Init and then look at the tree under
 * Context.Root. The constructor points Resources.Root at the shipped assets first, so that Init
 * loads the real files. Texts are expanded through Process, which reports a missing value through
 * its out parameter. Many checks compare exact sets, so adding a key, type or language to the data
 * often means extending the list here too.
 */
using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Contexts;

namespace Sightline.Game.Tests.App;

/// <summary>The data files and texts the game ships: complete, consistent with each other, and loadable.</summary>
public sealed class ShippedGameDataTests : AppTestBase
{
    private static ContextMap Root => Context.Root;

    public ShippedGameDataTests()
    {
        Resources.Root = ShippedAssets;
    }

    /// <summary>
    /// Supplies one test case per line of LangList.txt. The file ends in a newline, so Split yields
    /// a last empty piece, which the length check drops: "EN\nZH\n" gives "EN", "ZH" and "".
    /// </summary>
    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var code in File.ReadAllText(Path.Combine(ShippedAssets, "LangList.txt")).Split('\n'))
        {
            if (code.Length > 0)
                data.Add(code);
        }
        return data;
    }

    /// <summary>
    /// Parses one language file and demands that it has no sections, because only the global keys
    /// are returned and texts under a section header would otherwise go unnoticed. ToDictionary
    /// throws if the parser hands over the same key twice.
    /// </summary>
    private static Dictionary<string, string> ReadTexts(string code)
    {
        var data = new GameIniReader().Parse("Lang/" + code, File.ReadAllText(Path.Combine(ShippedAssets, "Lang", code + ".ini")));
        Assert.Empty(data.Sections);
        return data.Global.ToDictionary(k => k.KeyName, k => k.Value);
    }

    /// <summary>
    /// Returns the placeholders sorted but with repeats kept. A translation may therefore reorder
    /// them, but one that English uses twice has to appear twice there as well.
    /// </summary>
    private static List<string> Placeholders(string text)
        => ContextUtils.CONTEXT_KEY_EXPR.Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal).ToList();

    /// <summary>
    /// The whole file is compared, so the order of the codes, the bare \n line ends and the final
    /// newline all matter.
    /// </summary>
    [Fact]
    public void The_language_list_names_the_ten_device_languages()
        => Assert.Equal("EN\nZH\nFR\nDE\nJP\nKO\nPT\nRU\nSP\nVI\n", File.ReadAllText(Path.Combine(ShippedAssets, "LangList.txt")));

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_language_has_the_english_keys_with_the_same_placeholders(string code)
    {
        var english = ReadTexts("EN");
        var texts = ReadTexts(code);

        // Comes before the loop because texts[key] would throw on a key the language lacks, where
        // this comparison shows both key lists.
        Assert.Equal(english.Keys.Order(StringComparer.Ordinal), texts.Keys.Order(StringComparer.Ordinal));
        foreach (var (key, text) in english)
        {
            Assert.False(string.IsNullOrWhiteSpace(texts[key]), $"{code}: {key} is empty");
            Assert.True(Placeholders(text).SequenceEqual(Placeholders(texts[key])), code + ": " + key + " has other placeholders than in English");
        }
    }

    [Fact]
    public void The_texts_the_game_refers_to_exist()
    {
        var english = ReadTexts("EN");

        // Checking English alone is enough here, since the test above holds the other languages to
        // the same keys.
        foreach (var key in new[] { "COIN_EARNED", "XP_PROGRESS", "STAT_DISPLAY", "STAT_DISPLAY_LT", "STAT_DISPLAY_GT" })
            Assert.Contains(key, english.Keys);
    }

    /// <summary>
    /// Sets sample values for what the texts show during play. Without them Process would report
    /// those placeholders as missing, so a text that shows a new live value needs an entry here.
    /// </summary>
    private static void FillLiveValues()
    {
        Root["coin_count"] = 1500;
        Root["lvl_name"] = "level_07";
        Root["lvl_type"] = "level";
        Root["lvl_index"] = "07";
        Root["num_enemy_killed"] = 3;
        Root["total_enemy"] = 8;
        Root["weapon_type"] = "pistol";
        Root["player.weapon"] = "pistol";
        Root["player.maxHealth"] = 250;
        Root["player.maxSpeed"] = 5.15f;
        Root["player.damageScale"] = 1.15f;
        Root["player.fireRateScale"] = 1.09f;
        Root["player.shootRangeScale"] = 1.03f;
        Root["player.takedownHealthRestore"] = 26;
        Context.Scratch["coin_earned"] = 1250;
        Context.Scratch["xp_cur"] = 120;
        Context.Scratch["xp_total"] = 250;
        Context.Scratch["xp_gain"] = 35;
        Context.Scratch["value"] = 0.45f;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_language_loads_and_its_texts_expand_without_missing_values(string code)
    {
        // The override has to be in place before Init, which loads the language; the check of
        // "lang" below proves that it was taken.
        GameApplication.LanguageOverride = code;
        GameApplication.Instance.Init();
        FillLiveValues();

        Assert.Equal(code, Root.GetData("lang").AsString);
        Assert.NotNull(GameApplication.Instance.GetFont());
        Assert.NotNull(GameApplication.Instance.GetFontMaterial("Outline"));
        Assert.DoesNotContain(Log.Errors, e => e.StartsWith("[Localization]"));
        var texts = Root.Exists("s")!;
        foreach (var key in texts.Keys!.ToList())
        {
            var text = texts.GetData(key).AsString!;
            // Expands only texts whose placeholders all begin with "[/" and hold no second '['. A
            // text without placeholders passes too, as All is true for an empty list, while one
            // with "[value]" is left out.
            if (Placeholders(text).All(p => p.StartsWith("[/") && p.IndexOf('[', 1) < 0))
            {
                var shown = Context.Scratch.Process(text, out var missing);
                Assert.False(missing, $"{code}: {key} shows \"{shown}\"");
            }
        }
        foreach (var booster in Root.Exists("boosters")!.Keys!)
        {
            // The caption is expanded on the booster's own node, so that it can use the values
            // stored there. A '[' left in the result means that a placeholder came through
            // unexpanded.
            var caption = Root.Exists("boosters." + booster)!.Process("[collectedText]", out var missing);
            Assert.False(missing || string.IsNullOrWhiteSpace(caption) || caption.Contains('['), $"{code}: caption of {booster} is \"{caption}\"");
        }
        // Expanded on a booster node rather than on the scratch map, so that names in the text are
        // looked up from damage_pickup.
        var duration = Root.Exists("boosters.damage_pickup")!.Process("[/s.BOOSTER_INFO_DURATION]", out var durationMissing);
        Assert.False(durationMissing, duration);
    }

    [Fact]
    public void Booster_captions_show_their_values()
    {
        GameApplication.LanguageOverride = "EN";
        GameApplication.Instance.Init();

        // The expected captions join English wording with numbers from the shipped data, so a
        // change of balance, such as another damage bonus, has to be followed here.
        string Caption(string booster) => Root.Exists("boosters." + booster)!.Process("[collectedText]");
        Assert.Equal("Damage +25%", Caption("damage_up"));
        Assert.Equal("Damage +50% for 10 s", Caption("damage_pickup"));
        Assert.Equal("Shield +50", Caption("shield_pickup"));
        Assert.Equal("Shotgun", Caption("gun_shotgun"));
    }

    [Fact]
    public void The_balance_data_is_complete_and_consistent()
    {
        GameApplication.LanguageOverride = "EN";
        var app = GameApplication.Instance;
        app.Init();

        // The fallback of -1 makes a missing cost fail in the same way as a zero or negative one.
        foreach (var key in new[] { "reroll_coin_cost", "reroll_coin_cost_add", "reroll_coin_cost_add_inc", "revive_coin_cost", "revive_coin_cost_add", "revive_coin_cost_add_inc" })
            Assert.True(Root.GetValueOrElse(key, -1) > 0, key);

        var weapons = Root.Exists("weapons")!.Keys!.ToList();
        Assert.True(weapons.Count >= 4);
        // Both sides are sorted and compared whole, so a missing key fails and so does an extra
        // one. The first two entries are not read as numbers: Skip(2) below relies on their
        // position, so new numeric keys belong after them.
        var weaponKeys = new[] { "prefab", "animation", "penetration", "damage", "shootRange", "bulletSpeed", "range", "rangeModifier", "cycleTime", "bullets", "spread", "inaccuracyStand", "inaccuracyMove", "speedBoost" };
        // Collects four values that set weapons apart. Two weapons alike in all four collapse into
        // one entry, so five weapons with one such pair would give four styles and fail the count
        // below.
        var styles = new HashSet<(float, int, float, float)>();
        foreach (var weapon in weapons)
        {
            var node = Root.Exists("weapons." + weapon)!;
            Assert.Equal(weaponKeys.Order(), node.Keys!.Order());
            foreach (var key in weaponKeys.Skip(2))
                Assert.True(node.TryGetValue(key, out float _), $"{weapon}.{key}");
            styles.Add((node.GetValueOrElse("shootRange", 0f), node.GetValueOrElse("bullets", 0), node.GetValueOrElse("cycleTime", 0f), node.GetValueOrElse("speedBoost", 0f)));
            Assert.NotNull(app.GetGunSprite(weapon));
        }
        Assert.Equal(weapons.Count, styles.Count);

        var boosters = Root.Exists("boosters")!;
        var types = new HashSet<string>();
        int start = 0, gun = 0;
        foreach (var name in boosters.Keys!)
        {
            var node = boosters.Exists(name)!;
            types.Add(node.GetValueOrElse("type", ""));
            var group = node.GetValueOrElse("group", "");
            // The group is searched as text, so a booster whose group mentions both words counts
            // towards both totals.
            start += group.Contains("start") ? 1 : 0;
            gun += group.Contains("gun") ? 1 : 0;
            Assert.NotNull(app.GetBoosterSprite(node.GetValueOrElse("icon", "")));
            // Ties a gun booster to the weapon table: a gunType that names no weapon fails here
            // instead of when it is picked up.
            if (node.GetValueOrElse("type", "") == "gun")
                Assert.Contains(node.GetValueOrElse("gunType", ""), weapons);
            if (node.GetValueOrElse("type", "") == "boost")
                Assert.Contains(node.GetValueOrElse("attribute", ""), new[] { "damage", "fireRate", "shootRange", "speed", "maxHealth" });
        }
        // The set must match exactly, so a new booster type has to be added to this sorted list,
        // and a type that no booster uses any more has to leave it.
        Assert.Equal(new[] { "boost", "gun", "health", "invincibility", "invisibility", "shield", "xp" }, types.Order());
        Assert.True(start >= 2 && gun >= 2);

        var fighters = Root.Exists("characters")!.Keys!.ToList();
        Assert.Contains("player", fighters);
        var enemies = fighters.Where(f => f != "player").ToList();
        Assert.True(enemies.Count >= 4);
        foreach (var enemy in enemies)
        {
            var node = Root.Exists("characters." + enemy)!;
            foreach (var key in new[] { "maxHealthIncPerLevel", "damageScaleIncPerLevel", "fireRateScaleIncPerLevel", "xpIncPerLevel", "coinIncPerLevel", "xp", "coin", "fovAngle", "fovRange" })
                Assert.True(node.TryGetValue(key, out float _), $"{enemy}.{key}");
            // This key is optional, unlike the ones above. A value of 1 passes, while 0.5 fails
            // because it truncates to 0.
            if (node.TryGetValue("maxSpeedIncPerLevel", out float speedInc))
                Assert.Equal(MathF.Truncate(speedInc), speedInc); // read as a whole number
        }
    }

    [Fact]
    public void The_player_level_table_has_ten_or_more_rising_levels()
    {
        var data = new GameIniReader().Parse("Data/player_levels", File.ReadAllText(Path.Combine(ShippedAssets, "Data/player_levels.ini")));
        var keys = new[] { "maxHealth", "maxSpeed", "damageScale", "fireRateScale", "shootRangeScale", "xp", "takedownHealthRestore" };

        Assert.True(data.Sections.Count >= 10);
        // Starting below zero lets the first level ask for 0 xp. After that the comparison is
        // strict, so 0, 100, 100 fails at the third level.
        var lastXp = -1;
        foreach (var section in data.Sections)
        {
            foreach (var key in keys)
                Assert.True(ContextVariant.TryParseFloat(section.Keys[key] ?? "", out _), $"{section.SectionName}.{key}");
            // These two must also parse as whole numbers: "250" passes, while "250.5" would pass
            // as a float and fail here.
            Assert.True(int.TryParse(section.Keys["maxHealth"], out _) && int.TryParse(section.Keys["takedownHealthRestore"], out _));
            var xp = int.Parse(section.Keys["xp"]);
            Assert.True(xp > lastXp, section.SectionName);
            lastXp = xp;
        }
        Assert.Equal("0", data.Sections.First().Keys["xp"]);
    }

    /// <summary>
    /// The codes are written out rather than taken from Languages, so a new language needs its own
    /// row.
    /// </summary>
    [Theory]
    [InlineData("EN")]
    [InlineData("FR")]
    [InlineData("DE")]
    [InlineData("PT")]
    [InlineData("RU")]
    [InlineData("SP")]
    [InlineData("VI")]
    [InlineData("ZH")]
    [InlineData("JP")]
    [InlineData("KO")]
    public void The_font_of_every_language_draws_its_texts_and_the_numbers_they_show(string code)
    {
        // The font is found through the language's own record: its font.assetPath plus ".ttf" is
        // the file whose coverage is tested.
        var record = File.ReadAllText(Path.Combine(ShippedAssets, "Localization", code + ".json"));
        var fontPath = System.Text.Json.JsonDocument.Parse(record).RootElement.GetProperty("font").GetProperty("assetPath").GetString()!;
        var coverage = new TrueTypeCoverage(File.ReadAllBytes(Path.Combine(ShippedAssets, fontPath + ".ttf")));
        // Characters a font lacks are drawn with the fallback font, as the window's text drawer does.
        var fallback = new TrueTypeCoverage(File.ReadAllBytes(Path.Combine(ShippedAssets, "Fonts", "DejaVuSans.ttf")));

        // Digits and signs are added because numbers enter the texts only when they are shown.
        // Going by runes keeps a character outside the basic plane whole, and the comparison with
        // ' ' skips spaces and control characters, which need no glyph.
        var missing = ReadTexts(code).Values
            .Append("0123456789,.%-+")
            .SelectMany(text => text.EnumerateRunes())
            .Where(r => r.Value > ' ' && !coverage.Covers(r.Value) && !fallback.Covers(r.Value))
            .Select(r => r.ToString())
            .Distinct()
            .ToList();

        Assert.True(missing.Count == 0, code + " texts use characters " + fontPath + " cannot draw: " + string.Join(" ", missing));
    }
}
