/*
 * Runs the cross promotion against a local backend: the game list is fetched, banner images are
 * checked and cached, buttons rotate through what can be shown, and taps lead to store pages.
 * Fetch is the usual way in; it serves a list built by Game and pumps until the check is over, and
 * the tests then read the promotions, files and buttons. A promotion's index ties these together,
 * as it picks the cache file, the texture and the button's entry. Tests of a later run call
 * Runtime.Reset and create a new CrossPromo over the same stored data.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Game.Foundation;
using Sightline.Game.Services;
using Sightline.Game.Services.CrossPromotion;
using Sightline.Game.Services.Records;

namespace Sightline.Game.Tests.Services;

public sealed class CrossPromoTests : ServiceTestBase
{
    /// <summary>
    /// Body served as the game list. It is read when the request arrives, so it must be set before
    /// CheckCrossPromoLink is called.
    /// </summary>
    private string _list = "[]";
    private readonly List<string> _opened = new();

    public CrossPromoTests()
    {
        // Catches the opened addresses in a list, so no browser starts. The handler is static and
        // is cleared again in Dispose.
        Application.OpenUrlHandler = _opened.Add;
        TrackingManager.Instance.Initialize(Info);
    }

    public override void Dispose()
    {
        Application.OpenUrlHandler = null;
        base.Dispose();
    }

    protected override (int Status, string Body) DefaultReplies(ReceivedRequest request) =>
        request.Path == CrossPromo.PROMO_API ? (200, _list) : (404, "{}");

    /// <summary>
    /// The resolution is the size of one animation cell, not of the sheet: 64x64 on an image of 128
    /// by 64 makes a grid of 2 by 1. Without an image the link is empty, which leaves the entry in
    /// the list but gives it nothing to show.
    /// </summary>
    private string Game(string id, string bundle, bool image = true, string resolution = "64x64") => Json(new CrossPromoResponse
    {
        campaignId = id,
        bundleId = bundle,
        name = "Game " + id,
        imageLink = image ? Backend.Url + "promo/images/" + id + ".png" : "",
        impressionLink = Backend.Url + "promo/impression?campaign=" + id,
        clickedLink = Backend.Url + "promo/click?campaign=" + id,
        resolution = resolution,
    });

    /// <summary>
    /// Replaces the list, starts a new CrossPromo and returns only when its check has ended, so
    /// callers can read textures and files at once. Images must be in Backend.Files before the
    /// call.
    /// </summary>
    private CrossPromo Fetch(params string[] games)
    {
        _list = "[" + string.Join(",", games) + "]";
        var promo = CrossPromo.Create();
        promo.CheckCrossPromoLink(Info);
        Pump(() => !promo.IsChecking);
        return promo;
    }

    private CrossPromoButton NewButton() => new GameObject("Promo").AddComponent<CrossPromoButton>();

    [Fact]
    public void Installed_games_are_left_out_and_each_kept_one_is_cached_in_its_own_file()
    {
        Backend.Files["promo/images/a.png"] = TestPng.Solid(64, 64);
        Backend.Files["promo/images/c.png"] = TestPng.Solid(128, 64);
        Bridge.Installed.Add("com.maker.b");
        var promo = Fetch(Game("a", "com.maker.a"), Game("b", "com.maker.b"), Game("c", "com.maker.c"));

        // The installed game is dropped before places are given out, so c moves up to index 1 and
        // its image goes to data1.bin. Index 0 uses data.bin, without a number.
        Assert.Equal(new[] { "a", "c" }, promo.Promotions.Select(p => p.response!.campaignId));
        Assert.True(File.Exists(DataFile("CrossPromoData/data.bin")));
        Assert.True(File.Exists(DataFile("CrossPromoData/data1.bin")));
        Assert.Equal(new Vector2(2, 1), promo.Promotions[1].gridSize);
        // The reply is stored as well, for a run that can't reach the backend.
        Assert.NotEmpty(OfflineData.GetString(CrossPromo.PROMO_SAVE, ""));
    }

    [Fact]
    public void Buttons_rotate_through_promotions_with_images_and_record_an_impression_each_time()
    {
        Backend.Files["promo/images/a.png"] = TestPng.Solid(64, 64);
        Backend.Files["promo/images/b.png"] = TestPng.Solid(64, 64);
        // "x" has no image and nothing cached: the rotation skips it.
        var promo = Fetch(Game("a", "com.maker.a"), Game("x", "com.maker.x"), Game("b", "com.maker.b"));
        // The entry without an image keeps index 1 and simply has no file, so b stays at index 2.
        Assert.False(File.Exists(DataFile("CrossPromoData/data1.bin")));
        var button = NewButton();

        var shown = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            promo.UpdateButton(button, false);
            shown.Add(promo.GetGameName(button.index));
        }

        // Three updates go to index 0, then past 1 to 2, then round to 0 again.
        Assert.Equal(new[] { "Game a", "Game b", "Game a" }, shown);
        var impressions = TrackingManager.Instance.XPromo.Queue.Select(e => (e.eventName, e.value));
        Assert.Equal(new[] { ("impression_cross_promo", "a"), ("impression_cross_promo", "b"), ("impression_cross_promo", "a") }, impressions);
        // The queue above only shows what was recorded. The requests go out while frames are
        // pumped, so their arrival has to be waited for.
        Pump(() => Backend.Received.Count(r => r.Path == "promo/impression") == 3);
    }

    [Fact]
    public void A_failed_download_keeps_no_partial_file_and_an_offline_run_uses_the_stored_list_and_cache()
    {
        Backend.Files["promo/images/a.png"] = TestPng.Solid(64, 64);
        Fetch(Game("a", "com.maker.a"));
        Assert.True(File.Exists(DataFile("CrossPromoData/data.bin")));

        // Next run: the backend is gone; the stored reply and the cached image still make the promotion.
        Runtime.Reset();
        var promo = CrossPromo.Create();
        // A dead address leaves only what the first run stored, so the texture below must come
        // from the cached file.
        promo.CheckCrossPromoLink(InfoFor(LoopbackBackend.DeadUrl()));
        Pump(() => !promo.IsChecking);
        Assert.True(promo.HasTexture(0));
        // Downloads use a .part file; one left behind would mean that an unfinished download was
        // not cleared away.
        Assert.Empty(Directory.GetFiles(DataFile("CrossPromoData"), "*.part"));
    }

    [Theory]
    // The next run's download of the same banner fails: the image is gone, or what comes is too big to be a
    // banner. The banner cached before stays and shows.
    [InlineData("gone")]
    [InlineData("oversized")]
    public void The_cached_banner_is_replaced_only_by_a_complete_new_download(string next)
    {
        // Kept to compare the cache file byte by byte, since a texture alone would not show that
        // the file was left untouched.
        var first = TestPng.Solid(64, 64);
        Backend.Files["promo/images/a.png"] = first;
        var game = Game("a", "com.maker.a");
        Fetch(game);
        Assert.Equal(first, File.ReadAllBytes(DataFile("CrossPromoData/data.bin")));

        Runtime.Reset();
        if (next == "gone")
            Backend.Files.TryRemove("promo/images/a.png", out _);
        // One byte over the limit, the smallest size that must be refused.
        if (next == "oversized")
            Backend.Files["promo/images/a.png"] = new byte[CrossPromo.MAX_IMAGE_BYTES + 1];
        // The same entry again gets index 0 again, and so meets the cache file of the first run.
        _list = "[" + game + "]";
        var promo = CrossPromo.Create();
        promo.CheckCrossPromoLink(Info);
        Pump(() => !promo.IsChecking);

        Assert.True(promo.HasTexture(0));
        Assert.Equal(first, File.ReadAllBytes(DataFile("CrossPromoData/data.bin")));
    }

    [Fact]
    public void An_oversized_or_broken_image_is_refused()
    {
        Backend.Files["promo/images/big.png"] = new byte[CrossPromo.MAX_IMAGE_BYTES + 1];
        Backend.Files["promo/images/bad.png"] = "not a png"u8.ToArray();
        var promo = Fetch(Game("big", "com.maker.big"), Game("bad", "com.maker.bad"));
        // This is the file of index 0, the oversized image, which must not reach the disk. The
        // broken one at index 1 is judged by its missing texture.
        Assert.False(File.Exists(DataFile("CrossPromoData/data.bin")));
        Assert.False(promo.HasTexture(0));
        Assert.False(promo.HasTexture(1));
        var button = NewButton();
        promo.UpdateButton(button, false);
        Assert.False(button.GameObject.ActiveSelf); // no promotion, no default: hidden
    }

    [Fact]
    public void A_cut_jpeg_banner_gives_no_image_and_an_error_while_the_frames_go_on()
    {
        // Seven bytes of a JPEG header: the decoder once spun on them for good, inside the frame.
        Backend.Files["promo/images/cut.png"] = Convert.FromHexString("ffd8ffe000104a");
        Backend.Files["promo/images/a.png"] = TestPng.Solid(64, 64);
        var frames = Time.FrameCount;
        var promo = Fetch(Game("cut", "com.maker.cut"), Game("a", "com.maker.a"));

        Assert.False(promo.HasTexture(0));
        Assert.True(promo.HasTexture(1));
        // Frames must have passed during the fetch, and the good banner after the cut one must
        // still load: one bad image may not hold up the rest.
        Assert.True(Time.FrameCount > frames);
        Assert.Contains(Log.Errors, e => e.Contains("Banner 0 is not shown"));
    }

    [Fact]
    public void Decompression_bombs_are_refused_from_their_header_and_banners_share_a_pixel_budget()
    {
        // 40 sheets that claim 8192 x 8192 pixels each: 10 GB once decoded, a few hundred KB on the wire.
        var bomb = TestPng.Bomb(8192, 64);
        var games = Enumerable.Range(0, 40).Select(i => Game("bomb" + i, "com.maker.bomb" + i)).ToArray();
        foreach (var i in Enumerable.Range(0, 40))
            Backend.Files["promo/images/bomb" + i + ".png"] = bomb;
        var promo = Fetch(games);
        // A refused image costs a promotion its picture, not its place in the list.
        Assert.Equal(40, promo.Promotions.Count);
        Assert.All(Enumerable.Range(0, 40), i => Assert.False(promo.HasTexture(i)));
        // Refused sheets must not count against the budget, or they would use up the room of good
        // ones.
        Assert.Equal(0, promo.BannerPixels);

        // Sheets within the per-banner limit are kept until they fill the budget; the rest get no image.
        var sheet = TestPng.Solid(2048, 2048);
        var perSheet = 2048L * 2048;
        // Whole sheets only: the division rounds down, so a remainder too small for one more sheet
        // stays unused.
        var fit = (int)(CrossPromo.BANNER_PIXEL_BUDGET / perSheet);
        // Two sheets more than fit, so the budget is certain to be passed and two entries must end
        // up without a texture.
        foreach (var i in Enumerable.Range(0, fit + 2))
            Backend.Files["promo/images/s" + i + ".png"] = sheet;
        promo = Fetch(Enumerable.Range(0, fit + 2).Select(i => Game("s" + i, "com.maker.s" + i)).ToArray());
        Assert.Equal(fit, Enumerable.Range(0, fit + 2).Count(promo.HasTexture));
        Assert.True(promo.BannerPixels <= CrossPromo.BANNER_PIXEL_BUDGET);
    }

    [Fact]
    public void A_damaged_stored_list_is_deleted()
    {
        OfflineData.SetString(CrossPromo.PROMO_SAVE, "[{broken");
        var promo = CrossPromo.Create();
        // With the backend out of reach the damaged text is the only source, so the check has to
        // read it, find no promotion and remove the key.
        promo.CheckCrossPromoLink(InfoFor(LoopbackBackend.DeadUrl()));
        Pump(() => !promo.IsChecking);
        Assert.False(promo.HasCrossPromo());
        Assert.False(OfflineData.ContainsKey(CrossPromo.PROMO_SAVE));
    }

    [Fact]
    public void A_sheet_of_4_by_2_cells_animates_eight_frames_one_every_twentieth_of_a_second()
    {
        // 1024 / 256 gives 4 columns and 512 / 256 gives 2 rows, so the frames run from 0 to 7.
        Backend.Files["promo/images/a.png"] = TestPng.Solid(1024, 512);
        var promo = Fetch(Game("a", "com.maker.a", resolution: "256x256"));
        var button = NewButton();
        Runtime.Step(0f);
        promo.UpdateButton(button, false);

        Assert.Equal((4, 2), (button.crossPromoCol, button.crossPromoRow));
        // One cell is a quarter of the width and half of the height. The offset counts from the
        // bottom, so frame 0, at the top left, starts at y = 0.5.
        Assert.Equal(new Vector4(0.25f, 0.5f, 0f, 0.5f), button.TextureScaleOffset);
        var frames = new List<int>();
        for (var i = 0; i < 9; i++)
        {
            Runtime.Step(0.05f);
            frames.Add(button.crossPromoFrame);
        }
        // Nine steps of 0.05 seconds move nine frames on from 0, with the turn from 7 back to 0 on
        // the eighth.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 0, 1 }, frames);
        // Frame 5: second row, second column.
        Runtime.Step(0.05f * 4);
        Assert.Equal(5, button.crossPromoFrame);
        // One step of 0.2 seconds has moved four frames on at once, from 1 to 5. Frame 5 is column
        // 5 % 4 = 1, so x = 0.25, and row 5 / 4 = 1, the lower one, so y = 0.
        Assert.Equal(new Vector4(0.25f, 0.5f, 0.25f, 0f), button.TextureScaleOffset);
    }

    /// <summary>
    /// The campaign sits in a value within a value, so its equals sign is escaped twice: = becomes
    /// %3D and then %253D. An empty campaign leaves the referrer out. A bundle id that is empty or
    /// has characters such as &amp; or : gives no address, so nothing is opened.
    /// </summary>
    [Theory]
    [InlineData("camp 1", "com.maker.a", "https://play.google.com/store/apps/details?id=com.maker.a&referrer=campaign_id%253Dcamp%201")]
    [InlineData("", "com.maker.a", "https://play.google.com/store/apps/details?id=com.maker.a")]
    [InlineData("c", "com.maker.a&x=1", null)]
    [InlineData("c", "javascript:alert(1)", null)]
    [InlineData("c", "", null)]
    public void A_tap_records_a_click_and_opens_the_checked_store_page(string campaign, string bundle, string? expected)
    {
        Backend.Files["promo/images/a.png"] = TestPng.Solid(64, 64);
        var promo = Fetch(Json(new CrossPromoResponse { campaignId = campaign, bundleId = bundle, imageLink = Backend.Url + "promo/images/a.png", name = "A" }));
        promo.OnCrossPromoTap(0);

        Assert.Equal(expected == null ? [] : new[] { expected }, _opened);
        // The click is recorded in the refused cases too, with the campaign as it came and not in
        // its escaped form.
        Assert.Contains(TrackingManager.Instance.XPromo.Queue, e => e.eventName == "clicked_cross_promo" && e.value == campaign);
    }

    [Fact]
    public void Without_a_browser_the_store_page_is_shown_as_a_notice()
    {
        // Takes away the handler set in the constructor, so opening fails over to a notice with
        // the same address.
        Application.OpenUrlHandler = null;
        StoreLink.Open(StoreLink.For("com.maker.a", "")!);
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.maker.a" }, Bridge.Notices);
    }

    [Fact]
    public void Every_market_link_opens_the_web_store_once_store_links_are_installed()
    {
        // Installed after the constructor has set its handler, and that handler still gets the
        // result: the market link arrives as a web address, the other one unchanged.
        StoreLink.Install();
        Application.OpenURL("market://details?id=com.sightline.game");
        Application.OpenURL("https://example.org/chat");
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.sightline.game", "https://example.org/chat" }, _opened);
    }
}
