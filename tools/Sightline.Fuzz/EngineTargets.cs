/*
 * Builds the fuzz targets that feed damaged text to the game's data, language, tutorial, template
 * and record readers. Each takes its samples from the repository's assets, and its Read drives the
 * engine with the bytes as text or as a scratch file. The state these readers work on outlives a
 * single read, and the fuzzer calls Tidy only after every 500 inputs and at the end of a run. A
 * Read that needs a clean start therefore has to make one itself.
 */
using System.Text;
using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Contexts;
using Sightline.Game.Play;
using Sightline.Game.UI.Screens;
using GameRuntime = Sightline.Engine.Runtime;
using PlayGame = Sightline.Game.Game;

namespace Sightline.Fuzz;

// Readers that work on the data tree, the engine's world or the resources folder: one at a time.
public static partial class Targets
{
    /// <summary>
    /// Read does not reset the tree, so what earlier inputs loaded can still be there for the next
    /// one until Tidy runs.
    /// </summary>
    private static FuzzTarget IniData() => new()
    {
        Name = "ini-data",
        IsText = true,
        Exclusive = true,
        Samples = () => Repo.Files("assets/Data", "*.ini"),
        Read = bytes =>
        {
            var data = new GameIniReader().Parse("Data/fuzz", Text(bytes));
            GameDataLoader.LoadInto("fuzz", "Data/fuzz", data, null);
        },
        Refusals = [typeof(GameDataException)],
        Tidy = Context.Reset,
    };

    // A screen's text: bound to the leaves its template names, then filled in.
    private sealed class ScreenText : IContextBindable
    {
        /// <summary>
        /// Empty because Show processes the template once by itself; the object only serves as
        /// owner of the binds.
        /// </summary>
        public void UpdateBind()
        {
        }

        public void RecreateBinds()
        {
        }

        /// <summary>
        /// The array and owner given to SetContextBinds go back to RemoveContextBinds, so one
        /// text's binds are taken down before the next is shown.
        /// </summary>
        public static void Show(string template)
        {
            var text = new ScreenText();
            IContextBind[]? binds = null;
            Context.SetContextBinds(ref binds, text, Context.Root, "", template);
            Context.Root.Process(template);
            Context.RemoveContextBinds(ref binds, text);
        }
    }

    // A language file lands under "s" like the game's, and its texts are then bound and filled in as the screens do.
    private static FuzzTarget Language() => new()
    {
        Name = "language",
        IsText = true,
        Exclusive = true,
        Samples = () => Repo.Files("assets/Lang", "*.ini"),
        Read = bytes =>
        {
            // Has to come first: Tidy runs too seldom to keep one language file's entries away
            // from the next file's texts.
            Context.Reset();
            var data = new GameIniReader().Parse("Lang/fuzz", Text(bytes));
            GameDataLoader.LoadInto("s", "Lang/fuzz", data, GameApplication.LocalizedTextPreprocess);
            Context.Root["coin_count"] = 1234;
            foreach (var section in data.Sections)
            foreach (var key in section.Keys)
                ScreenText.Show(GameApplication.LocalizedTextPreprocess(key.Value ?? ""));
            foreach (var key in data.Global)
                ScreenText.Show(GameApplication.LocalizedTextPreprocess(key.Value ?? ""));
        },
        Refusals = [typeof(GameDataException)],
        Tidy = Context.Reset,
    };

    // Each line of a script is run the way the level runs it, on a level with no one in it.
    private static FuzzTarget TutorialScripts()
    {
        // Shared by Read and Tidy: inputs reuse one game until Tidy drops it. No Refusals are set,
        // so any exception a script causes counts as a fault.
        PlayGame? game = null;
        return new FuzzTarget
        {
            Name = "tutorials",
            IsText = true,
            Exclusive = true,
            Samples = () => Repo.Files("assets/Tutorials", "*.txt"),
            Read = bytes =>
            {
                // A non-null game can still test false, so both are checked before it is reused.
                if (game == null || !game)
                {
                    GameRuntime.Reset();
                    game = new GameObject("Game").AddComponent<PlayGame>();
                }
                var tutorial = new Tutorial(game);
                tutorial.lines = Text(bytes).Split('\n');
                tutorial.totalLines = tutorial.lines.Length;
                tutorial.curLine = 0;
                // LoadCommand has to move curLine on, since the loop does not; a command that
                // stayed put would end as a hang. Empty text still splits into one line, so it
                // runs at least once.
                while (tutorial.curLine < tutorial.totalLines)
                {
                    tutorial.LoadCommand();
                    tutorial.waitCommand = null;
                }
            },
            Tidy = () => game = null,
        };
    }

    private static FuzzTarget Templates() => new()
    {
        Name = "templates",
        IsText = true,
        Exclusive = true,
        Samples = () => [.. Repo.Files("assets/Prefabs", "*.json"), .. Repo.Files("assets/UI", "*.json"), .. Repo.Files("assets/Scenes", "*.json")],
        Read = bytes =>
        {
            // Records points Resources.Root at its scratch folder, so it is set back here before a
            // template is read.
            if (Resources.Root != Repo.Assets)
                Resources.Root = Repo.Assets;
            Sightline.Engine.TemplateReader.Read("Fuzz/template", Text(bytes));
        },
        Refusals = [typeof(TemplateException)],
        Tidy = () =>
        {
            GameRuntime.Reset();
            Resources.ClearCache();
        },
    };

    // Records are read from a file by path, as the game reads them; the type asked for is each kind the game loads.
    private static FuzzTarget Records(string scratch)
    {
        var root = Path.Combine(scratch, "records");
        return new FuzzTarget
        {
            Name = "records",
            IsText = true,
            Exclusive = true,
            Samples = () =>
            [
                .. Repo.Files("assets/Localization", "*.json"), .. Repo.Files("assets/AIBehaviours", "*.json"),
                .. Repo.Files("assets/SpriteMaps", "*.json"), .. Repo.Files("assets/Settings", "*.json"),
            ],
            Read = bytes =>
            {
                Directory.CreateDirectory(Path.Combine(root, "Fuzz"));
                File.WriteAllBytes(Path.Combine(root, "Fuzz", "record.json"), bytes);
                Resources.Root = root;
                EachRefusing<TemplateException>(
                    () => LoadFresh<LanguageData>(),
                    () => LoadFresh<SpriteMap>(),
                    () => LoadFresh<Sightline.Game.AI.AIBehaviourData>(),
                    () => LoadFresh<ScriptableObject>());
            },
            Refusals = [typeof(TemplateException)],
            Tidy = () => GameRuntime.Reset(),
        };
    }

    private static void LoadFresh<T>() where T : class
    {
        // The path is the same for every input and type, so a cached result could otherwise stand
        // in for the new file.
        Resources.ClearCache();
        Resources.Load<T>("Fuzz/record");
    }
}
