/*
 * Covers the Utils routines that read streaming assets, download data and images, and delay a
 * call. Assets come from a temporary folder set as the resource root, and web requests end in
 * FakeHandler, so no network is used. Most tests drive a routine to its end with
 * RoutineHost.RunToEnd and then check what the callback received or what was logged. Utils.Http
 * and Resources.Root are static, so both are saved before the constructor replaces them and
 * restored in Dispose.
 */
using System.Net;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Foundation.Records;
using Vantry;

namespace Sightline.Game.Tests.Foundation;

public sealed class WebHelperTests : IDisposable
{
    private readonly TempFolder _assets = new();
    private readonly string _savedRoot = Resources.Root;
    private readonly HttpClient _savedHttp = Utils.Http;
    private readonly FakeHandler _server = new();
    private readonly LogCapture _log = new();

    public WebHelperTests()
    {
        Runtime.Reset();
        Resources.Root = _assets.Path;
        Utils.Http = new HttpClient(_server);
    }

    /// <summary>
    /// Puts the shared client and root back before the temporary folder is disposed, so nothing
    /// static still points at it.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        Utils.Http = _savedHttp;
        Resources.Root = _savedRoot;
        Runtime.Reset();
        _assets.Dispose();
    }

    /// <summary>
    /// Writes a file under the temporary root, creating its subfolders first because WriteAllBytes
    /// doesn't.
    /// </summary>
    private void Ship(string path, byte[] bytes)
    {
        var file = _assets.File(path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    // A 24-bit BMP, stored bottom row first, BGR, rows padded to four bytes.
    private static byte[] Bmp(int width, int height, byte[]? pixels = null)
    {
        // Rounds the row up to a multiple of four bytes: width 1 needs 3 bytes and gives (3 + 3) /
        // 4 * 4 = 4, width 2 needs 6 and gives 8.
        var row = (width * 3 + 3) / 4 * 4;
        // Given pixels are used as they are, padding included, and their length isn't checked
        // against the size. The header can therefore promise more than the data holds, which the
        // too large case relies on.
        var data = pixels ?? new byte[row * height];
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("BM"u8);
        // The total size counts 54 header bytes, 14 for the file header and 40 for the info
        // header; the 54 written further down is the offset where the pixels start.
        w.Write(54 + data.Length);
        w.Write(0);
        w.Write(54);
        w.Write(40);
        w.Write(width);
        w.Write(height);
        w.Write((short)1);
        w.Write((short)24);
        w.Write(0);
        w.Write(data.Length);
        w.Write(2835);
        w.Write(2835);
        w.Write(0);
        w.Write(0);
        w.Write(data);
        return stream.ToArray();
    }

    [Fact]
    public void Streaming_assets_are_read_as_text_bytes_or_records()
    {
        // The accented letter takes two bytes in UTF-8, so the text check would fail if bytes were
        // taken one by one as characters.
        Ship("Config/notes.txt", "élan"u8.ToArray());
        Ship("Config/data.bin", NrbfRecordWriter.ToBytes(new SampleConfig { cfgId = "shipped" }));
        string? text = null;
        byte[]? bytes = null;
        SampleConfig? config = null;

        RoutineHost.RunToEnd(Utils.GetStreamingAssetText("Config/notes.txt", t => text = t));
        RoutineHost.RunToEnd(Utils.GetStreamingAssetData("Config/notes.txt", b => bytes = b));
        RoutineHost.RunToEnd(Utils.GetStreamingAssetData<SampleConfig>("Config/data.bin", c => config = c));

        Assert.Equal("élan", text);
        Assert.Equal("élan"u8.ToArray(), bytes);
        Assert.Equal("shipped", config!.cfgId);
    }

    /// <summary>
    /// Text and byte readers call back with an empty result when the file is missing, and starting
    /// from null proves that they did. A record that can't be read gets no callback, just one
    /// logged error.
    /// </summary>
    [Fact]
    public void A_missing_asset_is_delivered_empty_and_a_damaged_record_is_logged_instead()
    {
        Ship("Config/data.bin", [0, 1, 2]);
        string? text = null;
        byte[]? bytes = null;
        var recordCalls = 0;

        RoutineHost.RunToEnd(Utils.GetStreamingAssetText("Config/none.txt", t => text = t));
        RoutineHost.RunToEnd(Utils.GetStreamingAssetData("Config/none.bin", b => bytes = b));
        RoutineHost.RunToEnd(Utils.GetStreamingAssetData<SampleConfig>("Config/data.bin", _ => recordCalls++));

        Assert.Equal("", text);
        Assert.Empty(bytes!);
        Assert.Equal(0, recordCalls);
        Assert.Single(_log.Errors, e => e.StartsWith("[Vantry]"));
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_routine_still_ends()
    {
        Ship("Config/notes.txt", "x"u8.ToArray());

        // The exception must stay inside the routine: RunToEnd returns normally and the message
        // turns up in the log with its prefix.
        RoutineHost.RunToEnd(Utils.GetStreamingAssetText("Config/notes.txt", _ => throw new InvalidOperationException("boom")));

        Assert.Equal(["[Vantry]boom"], _log.Errors);
    }

    [Fact]
    public void Web_addresses_go_through_the_http_client()
    {
        // The handler answers whatever the address, so the recorded request below is what shows
        // that the URL arrived unchanged.
        _server.Reply = _ => new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent("[1,2]"u8.ToArray()) };
        string? text = null;

        RoutineHost.RunToEnd(Utils.GetStreamingAssetText("http://127.0.0.1:1/cp_def.bin", t => text = t));

        Assert.Equal("[1,2]", text);
        Assert.Equal("http://127.0.0.1:1/cp_def.bin", _server.Requests.Single());
    }

    [Fact]
    public void A_downloaded_image_becomes_a_texture()
    {
        // Bottom row blue, top row red (BMP rows run bottom up, pixels are BGR).
        var pixels = new byte[] { 255, 0, 0, 0, 0, 0, 255, 0 };
        // Each row of pixels is three colour bytes plus one padding zero, as a one-pixel row is
        // rounded up to four bytes.
        _server.Reply = _ => new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(Bmp(1, 2, pixels)) };
        Texture2D? texture = null;

        RoutineHost.RunToEnd(Utils.GetTextureFromURL("http://cdn.test/banner.bmp", t => texture = t));

        Assert.Equal((1, 2), (texture!.Width, texture.Height));
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 }, texture.Pixels); // top row first, RGBA
    }

    /// <summary>
    /// The downloads fail at different stages: an error status, an exception while sending, a body
    /// that is no image, and a BMP header claiming a width of 20000 with no pixel data behind it.
    /// </summary>
    public static TheoryData<string, Func<HttpRequestMessage, HttpResponseMessage>> FailedDownloads => new()
    {
        { "server error", _ => new HttpResponseMessage(HttpStatusCode.NotFound) },
        { "network failure", _ => throw new HttpRequestException("Cannot connect to destination host") },
        { "not an image", _ => new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent("<html>"u8.ToArray()) } },
        { "too large", _ => new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(Bmp(20000, 1, [])) } },
    };

    [Theory]
    [MemberData(nameof(FailedDownloads))]
    public void A_failed_image_download_is_logged_and_the_callback_is_not_called(string failure, Func<HttpRequestMessage, HttpResponseMessage> reply)
    {
        _server.Reply = reply;
        var calls = 0;

        RoutineHost.RunToEnd(Utils.GetTextureFromURL("http://cdn.test/banner.png", _ => calls++));

        // Passing the failure name as the message tells which case broke.
        Assert.True(calls == 0, failure);
        Assert.Single(_log.Errors, e => e.StartsWith("[Vantry][Load Texture Error]"));
    }

    [Fact]
    public void A_delayed_call_waits_real_time_even_while_the_game_is_paused()
    {
        var called = false;
        var host = new GameObject("delay").AddComponent<RoutineHost>();
        // With the time scale at zero, scaled time stands still, so a delay counted in it would
        // not end.
        Time.TimeScale = 0;

        host.StartCoroutine(Utils.DelayRun(1f, () => called = true));
        // 50 frames are about 0.83 s, still short of the one-second delay; the 20 that follow
        // bring it to about 1.17 s.
        Runtime.Run(50, 1 / 60f);
        var early = called;
        Runtime.Run(20, 1 / 60f);

        Assert.False(early);
        Assert.True(called);
    }

    /// <summary>
    /// Stands in for the network: it notes each address before asking Reply, so a request is
    /// recorded even when Reply throws. Until a test sets Reply, the answer is 404.
    /// </summary>
    private sealed class FakeHandler : HttpMessageHandler
    {
        public Func<HttpRequestMessage, HttpResponseMessage> Reply { get; set; } = _ => new HttpResponseMessage(HttpStatusCode.NotFound);

        public List<string> Requests { get; } = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Requests.Add(request.RequestUri!.ToString());
            return Task.FromResult(Reply(request));
        }
    }
}
