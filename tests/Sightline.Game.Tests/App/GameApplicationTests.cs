/*
 * Checks start-up of the application: Init reads the language list, the localization records, the
 * ini data and the sprite maps into the context tree, and either completes or throws a
 * GameDataException. Most tests call WriteMinimalGame, change a file or the language, run Init and
 * then read the result through Context.Root or the application's lookups. The scene list tests
 * need no Init. LanguageOverride is static and has to be set before Init; the base class clears it
 * again after the test.
 */
using System.Globalization;
using Sightline.Game.App;
using Sightline.Game.Contexts;
using Sightline.Game.Tests.Contexts;

namespace Sightline.Game.Tests.App;

public sealed class GameApplicationTests : AppTestBase
{
    private static ContextMap Root => Context.Root;

    [Fact]
    public void Init_loads_the_data_files_into_the_tree()
    {
        WriteMinimalGame();
        GameApplication.LanguageOverride = "EN";

        GameApplication.Instance.Init();

        Assert.Equal(100, Root.GetValueOrElse("revive_coin_cost", 0));
        Assert.Equal("22", Root.GetData("weapons.pistol.damage").AsString);
        Assert.Equal(new[] { "pistol", "rifle" }, Root.Exists("weapons")!.Keys);
        // The note was written with a literal backslash and n, and data values keep those two
        // characters.
        Assert.Equal("a\\nb", Root.GetData("weapons.pistol.note").AsString); // only texts turn \n into a line break
        Assert.Equal("first\nsecond", Root.GetData("s.TWO_LINES").AsString);
        Assert.Equal(80, Root.GetValueOrElse("melees.knife.damage", 0));
        Assert.Equal("boost", Root.GetValueOrElse("boosters.damage_up.type", ""));
        Assert.Equal(200, Root.GetValueOrElse("characters.player.maxHealth", 0));
        // The minimal files contain no control section, so these values have to come from Init
        // itself.
        Assert.Equal(0, Root.GetData("control.attack_move").AsInt);
        Assert.True(Root.GetData("control.type").IsInt);
    }

    [Fact]
    public void The_system_language_picks_the_texts()
    {
        WriteMinimalGame();

        // With no LanguageOverride set, the language follows the current culture, here de-DE,
        // which selects DE.
        CultureScope.Run("de-DE", () => GameApplication.Instance.Init());

        Assert.Equal("DE", Root.GetData("lang").AsString);
        Context.Scratch["coin_earned"] = 1250;
        // The text holds [/scratch.coin_earned:,], so 1250 is filled in from the scratch context
        // and grouped with a comma, in the German text too.
        Assert.Equal("Du hast 1,250 Münzen verdient", GameApplication.Instance.GetLocalizedText("[COIN_EARNED]"));
    }

    [Fact]
    public void An_unlisted_language_falls_back_to_the_first_listed_one()
    {
        WriteMinimalGame();
        // DE now comes first, which tells a fallback to the first entry apart from a fixed
        // fallback to EN.
        Write("LangList.txt", "DE\nEN\n");
        GameApplication.LanguageOverride = "ko";

        GameApplication.Instance.Init();

        // The override is given as ko but reported as KO, so the code is upper-cased before it is
        // looked up.
        Assert.Contains(Log.Errors, e => e == "[Localization]Language KO not found");
        Assert.Equal("DE", Root.GetData("lang").AsString);
        Assert.Equal(new[] { "DE", "EN" }, GameApplication.Instance.languageList);
    }

    [Fact]
    public void Font_materials_and_a_missing_font()
    {
        WriteMinimalGame();

        GameApplication.Instance.Init();

        var app = GameApplication.Instance;
        Assert.Equal(2, app.GetFontMaterial("Outline")!.outlineWidth);
        Assert.Null(app.GetFontMaterial("Title"));
        // A font that cannot be loaded is logged and leaves GetFont null, while Init still
        // completes and the font's materials stay available.
        Assert.Null(app.GetFont());
        Assert.Contains(Log.Errors, e => e.StartsWith("[Localization]") && e.Contains("Fonts/Missing"));
    }

    [Fact]
    public void Sprite_maps_answer_by_name_and_later_entries_win()
    {
        WriteMinimalGame();

        GameApplication.Instance.Init();

        var app = GameApplication.Instance;
        // The first entry for damage points to the pistol image, so a sprite named damage proves
        // that the second entry replaced it.
        Assert.Equal("damage", app.GetBoosterSprite("damage")!.Name);
        Assert.Null(app.GetBoosterSprite(""));
        Assert.Null(app.GetBoosterSprite(null));
        Assert.Null(app.GetBoosterSprite("unknown"));
        Assert.NotNull(app.GetGunSprite("pistol"));
    }

    public static TheoryData<string, string?, string> BrokenFiles => new()
    {
        // file, new content (null = deleted), expected start of the message
        { "Data/weapons.ini", "{pistol}\ndamage = 1\ndamage = 2\n", "Data/weapons, line 3: " },
        { "Data/boosters.ini", "{damage_up\ntype = boost\n", "Data/boosters, line 1: " },
        { "Data/characters.ini", "{player}\nmaxHealth 200\n", "Data/characters, line 2: " },
        { "Lang/EN.ini", "COIN_EARNED = a\nCOIN_EARNED = b\n", "Lang/EN, line 2: " },
        { "Data/melees.ini", null, "Data/melees: " },
        { "LangList.txt", "EN\r\nDE\r\n", "LangList, line 1: " },
        { "LangList.txt", "\n \n", "LangList: " },
        { "Localization/EN.json", "{ \"filePath\": ", "Localization/EN: " },
        { "Localization/EN.json", null, "Localization/EN: " },
        { "SpriteMaps/Gun.json", """{ "entries": [ { "name": "pistol", "sprite": "Sprites/none" } ] }""", "SpriteMaps/Gun: " },
        { "Localization/EN.json", """
            { "filePath": "Lang/EN", "font": { "materials": [ { "name": "A" }, { "name": "A" } ] } }
            """, "Localization/EN: font material \"A\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_or_missing_file_stops_start_up_with_a_clear_message(string file, string? content, string expected)
    {
        WriteMinimalGame();
        GameApplication.LanguageOverride = "EN";
        if (content == null)
            File.Delete(Assets.File(file));
        else
            Write(file, content);

        var error = Assert.Throws<GameDataException>(() => GameApplication.Instance.Init());

        Assert.StartsWith(expected, error.Message);
        // Text of this form starts the lines of a .NET stack trace, so the message must not carry
        // one.
        Assert.DoesNotContain("   at ", error.Message);
    }

    [Fact]
    public void Loading_a_file_again_updates_bound_values_in_place()
    {
        WriteMinimalGame();
        GameApplication.LanguageOverride = "EN";
        var app = GameApplication.Instance;
        app.Init();
        var label = new RecordingBindable();
        IContextBind[]? binds = null;
        // The label is bound to the damage value before the file changes, so the reload has to
        // reach the existing binding instead of replacing the node under it.
        Context.SetContextBinds(ref binds, label, Root, "", "[weapons.pistol.damage]");

        Write("Data/weapons.ini", "{pistol}\ndamage = 30\n");
        app.LoadContext("weapons", "Data/weapons", null);

        // Exactly one update is counted over the binding and the reload together.
        Assert.Equal(1, label.Updates);
        Assert.Equal(30, Root.GetValueOrElse("weapons.pistol.damage", 0));
    }

    [Fact]
    public void The_build_scenes_after_the_start_scene_are_listed_by_name()
    {
        // Boot is the first entry and is left out; Levels/level_01 is reported without its folder.
        Write("Scenes/BuildList.txt", "Boot\nGame\nLevels/level_01\n");
        foreach (var scene in new[] { "Boot", "Game", "Levels/level_01" })
            Write($"Scenes/{scene}.json", """{ "objects": [] }""");

        Assert.Equal(new[] { "Game", "level_01" }, GameApplication.Instance.scenesInBuild);
    }

    [Fact]
    public void Scene_names_of_the_build_skip_the_first_scene()
    {
        // Folder and extension are both stripped, and a bare name such as intro passes through
        // unchanged.
        Assert.Equal(new[] { "Game", "level_01", "intro" },
            GameApplication.SceneNamesOf(new[] { "Scenes/Boot.json", "Scenes/Game.json", "Levels/level_01.scene", "intro" }));
    }

    [Fact]
    public void Number_texts_of_the_data_read_the_same_under_any_regional_setting()
    {
        WriteMinimalGame();
        Write("Data/characters.ini", "{player}\nmaxSpeed = 5.25\n");
        GameApplication.LanguageOverride = "EN";

        // German number format uses the dot for grouping, so a culture-dependent parse of 5.25
        // would not give 5.25.
        CultureScope.Run("de-DE", () =>
        {
            GameApplication.Instance.Init();
            Assert.Equal(5.25f, Root.GetValueOrElse("characters.player.maxSpeed", 0f));
            // Init must also leave the caller's culture as it found it.
            Assert.Equal(CultureInfo.GetCultureInfo("de-DE"), CultureInfo.CurrentCulture);
        });
    }
}
