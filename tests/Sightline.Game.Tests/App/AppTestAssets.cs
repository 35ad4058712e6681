/*
 * Gives each application test its own temporary assets folder, its own log capture and freshly
 * reset engine state. The constructor points the shared Resources.Root at the temporary folder and
 * Dispose puts the earlier root back, so a derived test that overrides Dispose has to call the
 * base. Runtime, Resources, UIAssets and Context keep static state, which is why they are cleared
 * on the way in and again on the way out. A test that needs files writes them with Write or
 * WriteMinimalGame before it starts the application.
 */
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.App;
using Sightline.Game.Tests.Foundation;

namespace Sightline.Game.Tests.App;

/// <summary>
/// A fresh engine runtime, data tree and assets folder per test. <see cref="WriteMinimalGame"/> writes a small but
/// complete set of the files <see cref="GameApplication.Init"/> reads; tests then break one of them.
/// </summary>
public abstract class AppTestBase : IDisposable
{
    protected readonly TempFolder Assets = new();
    protected readonly LogCapture Log = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the root as it was before
    /// the constructor replaces it.
    /// </summary>
    private readonly string _savedRoot = Resources.Root;

    protected AppTestBase()
    {
        Runtime.Reset();
        Runtime.ThrowExceptions = true;
        Resources.Root = Assets.Path;
        ClearCaches();
    }

    public virtual void Dispose()
    {
        GameApplication.LanguageOverride = null;
        Log.Dispose();
        Runtime.ThrowExceptions = false;
        Runtime.Reset();
        Resources.Root = _savedRoot;
        // Clearing after the root is restored keeps assets loaded from the temporary folder from
        // answering lookups in a later test.
        ClearCaches();
        Assets.Dispose();
    }

    private static void ClearCaches()
    {
        Sightline.Game.Contexts.Context.Reset();
        Resources.ClearCache();
        UIAssets.ClearCache();
    }

    protected void Write(string path, string text)
    {
        var file = Assets.File(path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    protected static string ShippedAssets { get; } = FindShippedAssets();

    /// <summary>
    /// Climbs from the folder of the test binaries towards the drive root and takes the first
    /// assets folder that holds LangList.txt; one without that file is passed over.
    /// </summary>
    private static string FindShippedAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "LangList.txt")))
                return candidate;
        }
        throw new InvalidOperationException("The game's assets folder was not found above " + AppContext.BaseDirectory);
    }

    protected void WriteMinimalGame()
    {
        Write("LangList.txt", "EN\nDE\n");
        foreach (var code in new[] { "EN", "DE" })
        {
            Write($"Localization/{code}.json", $$"""
                { "filePath": "Lang/{{code}}",
                  "font": { "assetPath": "Fonts/Missing", "materials": [ { "name": "Outline", "material": { "outlineWidth": 2 } } ] } }
                """);
        }
        // The doubled backslash reaches the file as a backslash and an n, so the text stays on one
        // ini line, while the single \n ends the entry.
        Write("Lang/EN.ini", "COIN_EARNED = You earned [/scratch.coin_earned:,] coins\nTWO_LINES = first\\nsecond\n");
        Write("Lang/DE.ini", "COIN_EARNED = Du hast [/scratch.coin_earned:,] Münzen verdient\nTWO_LINES = erste\\nzweite\n");
        Write("Data/game_params.ini", "# prices\nrevive_coin_cost = 100\nreroll_coin_cost = 40\n");
        Write("Data/weapons.ini", "{pistol}\ndamage = 22\nnote = a\\nb\n{rifle}\ndamage = 65\n");
        Write("Data/melees.ini", "{knife}\ndamage = 80\n");
        Write("Data/boosters.ini", "{damage_up}\ntype = boost\ngroup = start\nicon = damage\n");
        Write("Data/characters.ini", "{player}\nmaxHealth = 200\n");
        Write("Data/player_levels.ini", "{level_1}\nxp = 0\nmaxHealth = 200\nmaxSpeed = 5\ndamageScale = 1\nfireRateScale = 1\nshootRangeScale = 1\ntakedownHealthRestore = 20\n");
        Directory.CreateDirectory(Assets.File("Sprites"));
        File.Copy(Path.Combine(ShippedAssets, "Sprites/Icons/damage.png"), Assets.File("Sprites/damage.png"));
        File.Copy(Path.Combine(ShippedAssets, "Sprites/Icons/pistol.png"), Assets.File("Sprites/pistol.png"));
        // Both entries are named damage but point to different sprites, so a lookup reveals which
        // entry won.
        Write("SpriteMaps/Booster.json", """
            { "entries": [ { "name": "damage", "sprite": "Sprites/pistol" }, { "name": "damage", "sprite": "Sprites/damage" } ] }
            """);
        Write("SpriteMaps/Gun.json", """{ "entries": [ { "name": "pistol", "sprite": "Sprites/pistol" } ] }""");
    }
}
