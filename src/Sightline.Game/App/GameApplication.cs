using System.Globalization;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Contexts;
using Sightline.Game.Foundation;
using Vantry;

namespace Sightline.Game.App;

/// <summary>
/// The application object: loads the game data into the data tree, picks the language and its font, loads the
/// icon sets, and (in its other parts) keeps the player's progress. Created on first access, lives to the end of
/// the process.
/// </summary>
public partial class GameApplication : SingletonPersistentAutoCreate<GameApplication>
{
    public const int DATA_VERSION = 1;
    public const string SAVED_FILE_NAME = "game.bin";
    public const string LOCALIZATION_TAG = "[Localization]";

    /// <summary>A language code the player asked for ("--lang DE"); null or empty follows the system language.</summary>
    public static string? LanguageOverride { get; set; }

    public GameIniReader? parser;
    public List<string> languageList = new();
    public Font? font;
    public Dictionary<string, FontMaterial?> fontMaterials = new(StringComparer.Ordinal);
    public Context? localizedTextContext;
    public Context? controlContext;
    public SpriteMap? boosterSpriteMap;
    public SpriteMap? gunSpriteMap;
    public List<string> scenesInBuild = new();

    private GameDataLoader? _loader;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate)
            return;
        OnCreateProgression();
        scenesInBuild = SceneNamesOf(BuildScenePaths());
        languageList = new List<string>();
        fontMaterials = new Dictionary<string, FontMaterial?>(StringComparer.Ordinal);
    }

    /// <summary>Creation steps of the progress part (hashes, level indices, debug flag).</summary>
    partial void OnCreateProgression();

    /// <summary>Loading steps of the progress part: saved levels, player levels, coins, tutorial flags.</summary>
    partial void LoadProgression();

    /// <summary>
    /// Loads everything, once, at start-up. A missing or invalid data file throws <see cref="GameDataException"/>,
    /// which stops the boot with a message naming the file, the line and the problem.
    /// </summary>
    public void Init()
    {
        parser = new GameIniReader();
        _loader = new GameDataLoader(parser);
        InitContext();
        LoadProgression();
        LoadSpriteMaps();
    }

    public void InitContext()
    {
        // The desktop host draws at 60 frames per second; there is no frame-rate setting to make here.
        Context.Init();
        localizedTextContext = Context.Root.Get("s");
        InitLocalization();
        controlContext = Context.Root.Get("control")!;
        controlContext["attack_move"] = 0;
        controlContext["type"] = 0;
        LoadContext("", "Data/game_params", null);
        LoadContext("weapons", "Data/weapons", null);
        LoadContext("melees", "Data/melees", null);
        LoadContext("boosters", "Data/boosters", null);
        LoadContext("characters", "Data/characters", null);
    }

    public void LoadContext(string contextPath, string filePath, Func<string, string>? valueFilter)
    {
        _loader ??= new GameDataLoader(parser ??= new GameIniReader());
        _loader.LoadContext(contextPath, filePath, valueFilter);
    }

    public void InitLocalization()
    {
        LoadLanguageList();
        LoadLanguage(GetSystemLanguage());
    }

    /// <summary>The codes of "LangList", one per line, in file order; blank lines are skipped.</summary>
    public void LoadLanguageList()
    {
        const string file = "LangList";
        var lines = GameDataLoader.LoadText(file).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var code = lines[i];
            if (string.IsNullOrWhiteSpace(code))
                continue;
            // Entries are used as they stand, so a Windows line end would make every code unknown.
            if (code.Contains('\r'))
                throw new GameDataException(file, i + 1, "line ends with a carriage return; save the file with plain line feeds");
            languageList.Add(code);
        }
    }

    /// <summary>Loads the texts and font of <paramref name="language"/>, or of the first listed language when it is not listed.</summary>
    public void LoadLanguage(string language)
    {
        if (!languageList.Contains(language))
        {
            Logger.Error("Language " + language + " not found", LOCALIZATION_TAG);
            if (languageList.Count == 0)
                throw new GameDataException("LangList", "lists no language to fall back to");
            language = languageList[0];
        }
        var recordPath = "Localization/" + language;
        var data = LoadRecord<LanguageData>(recordPath);
        SelectFont(recordPath, data.font);
        LoadContext("s", data.filePath, LocalizedTextPreprocess);
        Context.Root["lang"] = language;
    }

    private void SelectFont(string recordPath, FontData fontData)
    {
        fontData.asset ??= string.IsNullOrEmpty(fontData.assetPath) ? null : UIAssets.LoadFont(fontData.assetPath);
        if (fontData.asset == null)
            Logger.Error($"{recordPath}: no font at \"{fontData.assetPath}\"; texts use the default font", LOCALIZATION_TAG);
        font = fontData.asset;
        fontMaterials.Clear();
        foreach (var entry in fontData.materials)
        {
            if (!fontMaterials.TryAdd(entry.name, entry.material))
                throw new GameDataException(recordPath, $"font material \"{entry.name}\" is listed twice");
        }
    }

    /// <summary>The key under which the language the player chose in the settings is kept.</summary>
    public const string LANGUAGE_KEY = "language";

    /// <summary>
    /// The game's code for the language to show: <see cref="LanguageOverride"/>, else the player's choice in the
    /// settings when it is still a listed language, else the device language.
    /// </summary>
    public string GetSystemLanguage()
    {
        var forced = LanguageOverride?.Trim();
        if (!string.IsNullOrEmpty(forced))
            return forced.ToUpperInvariant();
        var chosen = OfflineData.GetString(LANGUAGE_KEY, "");
        if (languageList.Contains(chosen))
            return chosen;
        return SystemLanguage.Detect(CultureInfo.CurrentUICulture, Environment.GetEnvironmentVariable);
    }

    public string GetLanguage() => Context.Root.GetValueOrElse("lang", "");

    /// <summary>Shows the language after the current one in the list (round to the first) and keeps the choice.</summary>
    public void SelectNextLanguage()
    {
        if (languageList.Count == 0)
            return;
        var next = languageList[(languageList.IndexOf(GetLanguage()) + 1) % languageList.Count];
        LoadLanguage(next);
        OfflineData.SetString(LANGUAGE_KEY, next);
        // A choice made in the game outranks the start's --lang from here on.
        LanguageOverride = null;
    }

    /// <summary>Language files write a line break as backslash and n.</summary>
    public static string LocalizedTextPreprocess(string s) => s.Replace("\\n", "\n", StringComparison.Ordinal);

    public void LoadSpriteMaps()
    {
        boosterSpriteMap = LoadRecord<SpriteMap>("SpriteMaps/Booster");
        boosterSpriteMap.Init();
        gunSpriteMap = LoadRecord<SpriteMap>("SpriteMaps/Gun");
        gunSpriteMap.Init();
    }

    /// <summary>A template evaluated against the texts: "[COIN_EARNED]" gives that text, expanded.</summary>
    public string GetLocalizedText(string id) => (localizedTextContext ?? Context.Root.Get("s")!).Process(id);

    public Font? GetFont() => font;

    public FontMaterial? GetFontMaterial(string name)
        => fontMaterials.TryGetValue(name, out var material) ? material : null;

    public Sprite? GetBoosterSprite(string? name) => boosterSpriteMap?.GetSprite(name);

    public Sprite? GetGunSprite(string? name) => gunSpriteMap?.GetSprite(name);

    private static List<string> BuildScenePaths()
    {
        var paths = new List<string>();
        for (var i = 0; i < SceneManager.SceneCountInBuildSettings; i++)
            paths.Add(SceneManager.GetScenePathByBuildIndex(i));
        return paths;
    }

    /// <summary>The scene names of a build list without its first scene: file names without folder or extension.</summary>
    public static List<string> SceneNamesOf(IReadOnlyList<string> scenePaths)
    {
        var names = new List<string>();
        for (var i = 1; i < scenePaths.Count; i++)
        {
            var path = scenePaths[i];
            var start = path.LastIndexOf('/') + 1;
            var dot = path.LastIndexOf('.');
            names.Add(dot > start ? path[start..dot] : path[start..]);
        }
        return names;
    }

    private static T LoadRecord<T>(string path) where T : ScriptableObject
    {
        RegisterAssetLoaders();
        T? record;
        try
        {
            record = Resources.Load<T>(path);
        }
        catch (TemplateException e)
        {
            throw new GameDataException(path, e.Message, e);
        }
        return record ?? throw new GameDataException(path, $"the {typeof(T).Name} record is missing from the game's assets");
    }

    // Records name their sprites by path; the loaders are the interface assets' own, registering twice is harmless.
    private static void RegisterAssetLoaders()
    {
        Resources.RegisterLoader(UIAssets.LoadSprite);
        Resources.RegisterLoader(UIAssets.LoadTexture);
        Resources.RegisterLoader(UIAssets.LoadFont);
    }
}
