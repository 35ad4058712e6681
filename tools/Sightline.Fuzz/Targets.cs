/*
 * Describes each reader to be fuzzed as a FuzzTarget: a name, a way to get valid samples, a Read
 * that feeds one input to the real reader, and the exception types that count as a proper refusal.
 * Samples and Read are delegates, so calling All only works out names and paths; that is why
 * Program can call it just to list the names. Readers that take a path instead of bytes get each
 * input through a file under the scratch folder.
 */
using System.Runtime.Serialization;
using System.Text;
using System.Text.Json;
using Sightline.Engine.UI;
using Sightline.Game.App;
using Sightline.Game.Foundation;
using Sightline.Game.Foundation.Records;
using Sightline.Game.Host;
using Sightline.Game.Services;
using Sightline.Game.Services.CrossPromotion;
using Sightline.Game.Services.Records;
using Sightline.Geometry.Serialization;
using Sightline.LevelBuilder.Build;
using Sightline.LevelBuilder.Source;
using Vantry;

namespace Sightline.Fuzz;

/// <summary>
/// Every reader of bytes that come from outside or may be damaged, each with real samples: the files the game
/// ships and reads, and the replies and saved files it writes itself.
/// </summary>
public static partial class Targets
{
    /// <summary>All readers; files they need go under <paramref name="scratch"/>.</summary>
    public static IReadOnlyList<FuzzTarget> All(string scratch) =>
    [
        LevelData(), GameBin(), SaveBin(), TrackingBin(), ConfigReplies(), IniData(), Language(), TutorialScripts(),
        Templates(), Records(scratch), Images(), LevelSources(), BackendIni(scratch), AdNetworkIni(scratch), Preferences(scratch),
    ];

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    // Strict UTF-8 would refuse damaged bytes before the reader sees them; the game reads text leniently.
    private static string Text(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    /// <summary>
    /// The name is what --reader matches. ShardedRun also uses it as a dictionary key and in file
    /// names, so it must be unique, hold no comma and be valid in a file name.
    /// </summary>
    private static FuzzTarget LevelData() => new()
    {
        Name = "level-data",
        Samples = () => Repo.Files("assets/Levels", "*.bytes"),
        Read = bytes => LevelNavigationData.Read("fuzz", bytes),
        Refusals = [typeof(NavigationDataException)],
    };

    /// <summary>
    /// The two samples cover a file with no levels and one with twelve, level_01 to level_12, so
    /// damage can hit both the fixed part and the entries.
    /// </summary>
    private static FuzzTarget GameBin() => new()
    {
        Name = "game.bin",
        Samples = () =>
        [
            SavedLevelsFile.ToBytes(1, []),
            SavedLevelsFile.ToBytes(1, new SortedSet<LevelHash>(Enumerable.Range(1, 12).Select(i => LevelHash.Of("level_" + i.ToString("00"))))),
        ],
        Read = bytes => SavedLevelsFile.Read(bytes, []),
        Refusals = [typeof(EndOfStreamException)],
    };

    /// <summary>
    /// One sample is the shipped data file and the other is written here, so both feed the same
    /// GameConfig reader.
    /// </summary>
    private static FuzzTarget SaveBin() => new()
    {
        Name = "save.bin",
        Samples = () =>
        [
            File.ReadAllBytes(Path.Combine(Repo.Assets, "Config", "data.bin")),
            NrbfRecordWriter.ToBytes(new GameConfig { cfgId = "fuzz", levelsData = ["level_01", "level_02"], debugCode = "sos" }),
        ],
        Read = bytes => Utils.ConvertByteArrayToSerializeObject<GameConfig>(bytes),
        Refusals = [typeof(SerializationException)],
    };

    /// <summary>
    /// An empty list and one of five events, numbered from seq 1, give the mutator both the bare
    /// list layout and repeated records to damage.
    /// </summary>
    private static FuzzTarget TrackingBin() => new()
    {
        Name = "tracking.bin",
        Samples = () =>
        [
            NrbfRecordWriter.ToBytes(new List<TrackingEvent>()),
            NrbfRecordWriter.ToBytes(Enumerable.Range(0, 5).Select(i => new TrackingEvent
            {
                eventName = "level_attempts_" + i, value = "level_0" + i, timeInMs = 1_700_000_000_000 + i, id = "session",
                cfgId = "default_v1", appVersion = "1.0-7", seq = i + 1,
            }).ToList()),
        ],
        Read = bytes => Utils.ConvertByteArrayToSerializeObject<List<TrackingEvent>>(bytes),
        Refusals = [typeof(SerializationException)],
    };

    // What the backend sends back: the identity, the configuration reply and file, the promotion list.
    private static FuzzTarget ConfigReplies() => new()
    {
        Name = "config-replies",
        IsText = true,
        Samples = () =>
        [
            Utf8("""{"vtuid":"0123456789abcdef0123456789abcdef"}"""),
            Utf8("""{"message":"http://127.0.0.1:5080/config/files/config-1.json"}"""),
            File.ReadAllBytes(Path.Combine(Repo.Root, "src", "Sightline.Backend", "Seed", "config.json")),
            Utf8(JsonRecords.ToJson(new GameConfig { cfgId = "fuzz", levelsData = ["level_01"], rateLevel = 3 })),
            Utf8("[" + string.Join(",", Enumerable.Range(0, 3).Select(i => JsonRecords.ToJson(new CrossPromoResponse
            {
                imageLink = "http://127.0.0.1:5080/promo/images/g" + i + ".png", clickedLink = "http://127.0.0.1:5080/promo/click?campaign=g" + i,
                name = "Game " + i, impressionLink = "http://127.0.0.1:5080/promo/impression?campaign=g" + i, campaignId = "g" + i,
                bundleId = "com.maker.g" + i, appId = "" + i, resolution = "128x128",
            }))) + "]"),
        ],
        Read = bytes =>
        {
            var text = Text(bytes);
            // The identity reply is read without a JSON parser and never throws.
            DeviceInfo.UserIdOf(text);
            // The three parsers get the same text although a sample is shaped for one of them. A
            // reply that the others refuse still counts as accepted when one parser takes it.
            EachRefusing<JsonException>(
                () => JsonRecords.FromJson<ResponseData>(text),
                () => JsonRecords.FromJson<GameConfig>(text),
                () =>
                {
                    // The parser may return null, which is treated as an empty list. Entries that
                    // parse go on to the image step, so damaged field values are tried there too.
                    foreach (var promo in JsonHelper.getJsonArray<CrossPromoResponse>(text) ?? [])
                    {
                        var data = new CrossPromoData { response = promo, texture = new Texture2D(64, 64) };
                        CrossPromo.UpdateCrossPromoImageInfo(data);
                    }
                });
        },
        Refusals = [typeof(JsonException)],
    };

    // Each parser is tried on its own, so one refusal doesn't hide what the next would have done; the input
    // counts as refused when every one of them refused it.
    private static void EachRefusing<TRefusal>(params Action[] reads) where TRefusal : Exception
    {
        // Only TRefusal is caught. Another exception type leaves at once, skips the remaining
        // reads and reaches the caller as it is.
        TRefusal? first = null;
        var refused = 0;
        foreach (var read in reads)
        {
            try
            {
                read();
            }
            catch (TRefusal e)
            {
                first ??= e;
                refused++;
            }
        }
        // With three reads, two refusals still mean accepted; three rethrow the first one. At
        // least one read must be passed, or there is no refusal to throw.
        if (refused == reads.Length)
            throw first!;
    }

    private static FuzzTarget Images() => new()
    {
        Name = "images",
        // The game's own sheets, and the same texture in the other formats the decoder recognises (a banner
        // from the network may be any of them).
        Samples = () =>
        [
            .. Repo.Files("assets/Textures", "*.png"), File.ReadAllBytes(Path.Combine(Repo.Assets, "cp_def_img.bin")),
            .. Repo.Files("tools/Sightline.Fuzz/Samples/images", "*"),
        ],
        // No exception is allowed at all: a bad image is "no image and an error".
        Read = bytes =>
        {
            // The decoder reports failure by returning null with an error text. Null without a
            // text breaks that rule, and the throw turns it into something the fuzzer can see.
            var texture = ImageDecoder.TryDecode(bytes, CrossPromo.BANNER_LIMITS, out var error);
            if (texture == null && string.IsNullOrEmpty(error))
                throw new InvalidOperationException("no image and no reason");
        },
    };

    /// <summary>
    /// Parsing and compiling run as one read, so damage that still parses goes on to the compiler,
    /// and a LevelSourceException from either counts as a refusal.
    /// </summary>
    private static FuzzTarget LevelSources() => new()
    {
        Name = "level-sources",
        IsText = true,
        Samples = () => Repo.Files("levels", "*.level"),
        Read = bytes => LevelCompiler.Compile(LevelSourceParser.Parse("fuzz.level", Text(bytes))),
        Refusals = [typeof(LevelSourceException)],
    };

    private static FuzzTarget BackendIni(string scratch)
    {
        // One path serves all inputs of this reader, each overwriting the last, so two reads with
        // the same scratch folder must not overlap.
        var file = Path.Combine(scratch, "backend.ini");
        return new FuzzTarget
        {
            Name = "backend.ini",
            IsText = true,
            Samples = () => [Utf8("url = http://127.0.0.1:5080/\ntoken = s3cret\n"), Utf8("# settings\nurl=https://backend.example/api\n\ntoken = \n")],
            Read = bytes =>
            {
                File.WriteAllBytes(file, bytes);
                // Applying the settings to a new GameInfo tests the values as well as the parsing,
                // and carries nothing over from one input to the next.
                BackendSettings.Read([], null, file).ApplyTo(new GameInfo());
            },
        };
    }

    private static FuzzTarget AdNetworkIni(string scratch)
    {
        // As with backend.ini, the file is reused for each input, so reads with the same scratch
        // folder must run one at a time.
        var file = Path.Combine(scratch, "adnetwork.ini");
        return new FuzzTarget
        {
            Name = "adnetwork.ini",
            IsText = true,
            Samples = () =>
            [
                Utf8("fill_rate = 0.9\ndisplay_failure_rate = 0.05\nmin_load_seconds = 0.5\nmax_load_seconds = 2\ninterstitial_seconds = 3\nrewarded_seconds = 5\nseed = 7\n"),
                Utf8("# tests\nfill_rate=1\nseed=1\n"),
            ],
            Read = bytes =>
            {
                File.WriteAllBytes(file, bytes);
                AdNetworkSettings.Load(file);
            },
        };
    }

    /// <summary>
    /// Each input becomes the main file of a store that is then opened, read and written. The keys
    /// in Read match those in the sample, so a lightly damaged file still leads to stored values.
    /// </summary>
    private static FuzzTarget Preferences(string scratch)
    {
        var folder = Path.Combine(scratch, "preferences");
        var file = Path.Combine(folder, PreferenceStore.FILE_NAME);
        return new FuzzTarget
        {
            Name = "preferences",
            Samples = () =>
            {
                // The sample is made in a folder of its own, because Read empties the other one
                // before each input.
                var maker = Path.Combine(scratch, "preferences-sample");
                Directory.CreateDirectory(maker);
                // The block form matters: the store must be disposed before its file is read
                // below, or the sample could lack the values just set.
                using (var store = new PreferenceStore(maker))
                {
                    store.SetInt("coin_count", 1234);
                    store.SetString("VTUID", "0123456789abcdef");
                    store.SetFloat("AUDIO_VOLUME", 0.5f);
                    store.SetString("promo_save_v2", "[]");
                }
                // Folded into the main file, the way a store closed cleanly leaves it.
                return [File.ReadAllBytes(Path.Combine(maker, PreferenceStore.FILE_NAME))];
            },
            Read = bytes =>
            {
                Directory.CreateDirectory(folder);
                // Clears whatever the last store left, side files included; otherwise they could
                // mix with the new input and a fault would not repeat from its bytes alone.
                foreach (var old in Directory.GetFiles(folder))
                    File.Delete(old);
                File.WriteAllBytes(file, bytes);
                using var store = new PreferenceStore(folder);
                store.TryGetInt("coin_count", out _);
                store.TryGetString("VTUID", out _);
                store.TryGetFloat("AUDIO_VOLUME", out _);
                // A write after the reads makes the store change a damaged file too, not just look
                // at it.
                store.SetInt("coin_count", 1);
                store.Contains("promo_save_v2");
            },
        };
    }
}
