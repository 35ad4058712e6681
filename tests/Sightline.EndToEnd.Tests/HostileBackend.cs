/*
 * Answers the game's HTTP calls from a loopback listener with samples, sent intact or, for the
 * kinds given to the constructor, mutated first. Answer takes a request, has Reply choose kind,
 * sample and status by path, damages the sample if its kind is listed, and counts the reply. The
 * configuration reply and the promotion list carry links built from Url, so a game that follows
 * them comes back here for the file and the banners.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Sightline.Fuzz;
using Sightline.Game.Tests.Services;

namespace Sightline.EndToEnd.Tests;

/// <summary>
/// A backend on 127.0.0.1 that answers every call the game makes, each kind of reply either well formed or
/// damaged by the fuzzing tool's mutator: identity, configuration reply and file, promotion list, banner images,
/// tracking and push replies.
/// </summary>
public sealed class HostileBackend : IDisposable
{
    public enum Kind { Identity, ConfigReply, ConfigFile, PromoList, Image, Tracking, Push }

    private readonly LoopbackListener _listener;
    private readonly Mutator _mutator;
    private readonly object _gate = new();
    private readonly HashSet<Kind> _damaged;
    private readonly ConcurrentDictionary<Kind, int> _served = new();

    public HostileBackend(int seed, params Kind[] damaged)
    {
        // The mutator and the damaged set are assigned before the listener, because Answer needs
        // both and may be called once the listener exists.
        _mutator = new Mutator(seed);
        _damaged = damaged.ToHashSet();
        _listener = new LoopbackListener(Answer);
    }

    public int Port => _listener.Port;
    public string Url => _listener.Url;

    /// <summary>Promotions in the list it sends.</summary>
    public int Promotions { get; init; } = 6;

    /// <summary>The banner sheet of each promotion by its number, in place of the real samples.</summary>
    public Func<int, byte[]>? Banner { get; init; }

    /// <summary>Replies served so far by kind.</summary>
    public IReadOnlyDictionary<Kind, int> Served => _served;

    /// <summary>
    /// Read once for the process and shared by all instances; sorting makes the order independent
    /// of the file system's.
    /// </summary>
    private static readonly byte[][] Images =
    [
        .. Directory.GetFiles(Path.Combine(Repo.Assets, "Textures"), "*.png", SearchOption.AllDirectories).Order().Select(File.ReadAllBytes),
        File.ReadAllBytes(Path.Combine(Repo.Assets, "cp_def_img.bin")),
        // The other formats the decoder reads, from the fuzzing tool's samples.
        .. Directory.GetFiles(Path.Combine(Repo.Root, "tools", "Sightline.Fuzz", "Samples", "images")).Order().Select(File.ReadAllBytes),
        Convert.FromHexString("ffd8ffe000104a"),
    ];

    /// <summary>
    /// The first matching arm wins, and just that arm's sample is built. Null means no kind fits,
    /// which Answer turns into 204 or 404.
    /// </summary>
    private (Kind Kind, byte[] Sample, int Status)? Reply(string path) => path switch
    {
        _ when path.EndsWith("player/auth", StringComparison.Ordinal) =>
            (Kind.Identity, Utf8("""{"vtuid":"0123456789abcdef0123456789abcdef"}"""), 200),
        _ when path.EndsWith("player/config", StringComparison.Ordinal) =>
            (Kind.ConfigReply, Utf8($$"""{"message":"{{Url}}config/files/config-7.json"}"""), 200),
        _ when path.Contains("config/files/", StringComparison.Ordinal) || path.Contains("game/proxy", StringComparison.Ordinal) =>
            (Kind.ConfigFile, File.ReadAllBytes(Path.Combine(Repo.Root, "src", "Sightline.Backend", "Seed", "config.json")), 200),
        _ when path.EndsWith("player/promo/fetch/v2", StringComparison.Ordinal) => (Kind.PromoList, Utf8(PromoList()), 200),
        _ when path.Contains("promo/images/", StringComparison.Ordinal) => (Kind.Image, BannerFor(path), 200),
        _ when path.Contains("tracking/", StringComparison.Ordinal) => (Kind.Tracking, Utf8("""{"stored":5,"duplicates":0}"""), 200),
        _ when path.EndsWith("player/push/registration", StringComparison.Ordinal) => (Kind.Push, Utf8("""{"registered":true}"""), 200),
        _ => null,
    };

    private byte[] BannerFor(string path)
    {
        // With Banner set, g3.png gives the name g3 and so Banner(3). Otherwise the path's hash
        // picks an image, so one path keeps its image within a process.
        var name = Path.GetFileNameWithoutExtension(path);
        return Banner != null && name.StartsWith('g') && int.TryParse(name[1..], out var i)
            ? Banner(i)
            : Images[Math.Abs(path.GetHashCode()) % Images.Length];
    }

    /// <summary>
    /// Even numbers get 128x128 and odd ones 64, so two promotions already cover both forms; zero
    /// promotions give an empty array.
    /// </summary>
    private string PromoList() => "[" + string.Join(",", Enumerable.Range(0, Promotions).Select(i => $$"""
        {"imageLink":"{{Url}}promo/images/g{{i}}.png","clickedLink":"{{Url}}promo/click?campaign=g{{i}}","name":"Game {{i}}",
         "impressionLink":"{{Url}}promo/impression?campaign=g{{i}}","campaignId":"g{{i}}","bundleId":"com.maker.g{{i}}",
         "appId":"{{i}}","resolution":"{{(i % 2 == 0 ? "128x128" : "64")}}"}
        """)) + "]";

    private void Answer(HttpListenerContext context)
    {
        var path = context.Request.Url!.AbsolutePath.TrimStart('/');
        var reply = Reply(path);
        var status = 404;
        byte[] body = Utf8("""{"error":"no such call"}""");
        if (reply is { } r)
        {
            status = r.Status;
            body = r.Sample;
            if (_damaged.Contains(r.Kind))
            {
                // Requests share one mutator, so the lock lets them use it one at a time. The
                // status stays that of the intact reply.
                lock (_gate)
                    body = _mutator.Mutate([r.Sample], r.Kind != Kind.Image);
            }
            // Counted before the response is written, so a count does not prove that the game
            // received the reply.
            _served.AddOrUpdate(r.Kind, 1, (_, n) => n + 1);
        }
        else if (path.StartsWith("promo/", StringComparison.Ordinal))
        {
            // Clicks and impressions end here: the query is not part of the path, so promo/click
            // gets an empty 204 and no entry in Served.
            status = 204;
            body = [];
        }
        context.Response.StatusCode = status;
        context.Response.ContentLength64 = body.Length;
        context.Response.OutputStream.Write(body);
        context.Response.Close();
    }

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    public void Dispose() => _listener.Dispose();
}
