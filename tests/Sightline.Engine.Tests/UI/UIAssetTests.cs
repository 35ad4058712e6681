/*
 * Tests loading images, sprites and fonts from bytes and from disk, with damaged input given as
 * much attention as good input. Each test gets its own temporary folder, which the constructor
 * installs as Resources.Root and Dispose removes again. Images are either built by Tga, where the
 * expected pixels follow from a formula, or taken from a small embedded PNG that is also cut short
 * or held against tight limits. Resources.Root and the UIAssets cache are static, so both must be
 * put back after each test or later ones would see this folder's assets.
 */
using EngineRuntime = Sightline.Engine.Runtime;
using System.Numerics;
using Sightline.Engine.UI;

namespace Sightline.Engine.Tests.UI;

public sealed class UIAssetTests : IDisposable
{
    /// <summary>
    /// The GUID keeps runs that overlap from sharing, and deleting, one another's folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "sightline-ui-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the root before it is
    /// replaced.
    /// </summary>
    private readonly string _oldRoot = Resources.Root;

    public UIAssetTests()
    {
        // The cache is cleared after the root changes, so that a sprite loaded under the same path
        // from another root cannot answer for this one.
        EngineRuntime.Reset();
        Directory.CreateDirectory(Path.Combine(_root, "Sprites"));
        Resources.Root = _root;
        UIAssets.ClearCache();
    }

    public void Dispose()
    {
        // The root is restored before the folder goes, so it does not point at a deleted
        // directory, and the cache is emptied so that no later test gets an asset loaded from
        // here.
        Resources.Root = _oldRoot;
        UIAssets.ClearCache();
        EngineRuntime.Reset();
        Directory.Delete(_root, true);
    }

    // An uncompressed true-colour TGA, bottom row first: small and easy to damage on purpose.
    private static byte[] Tga(int w, int h, Func<int, int, (byte r, byte g, byte b, byte a)> pixel)
    {
        // The 18-byte header holds width and height as little-endian 16-bit values, then 32 bits
        // per pixel and a descriptor with 8 alpha bits. The descriptor's origin bits stay clear,
        // which declares the bottom row to come first.
        var data = new List<byte> { 0, 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, (byte)w, (byte)(w >> 8), (byte)h, (byte)(h >> 8), 32, 8 };
        // Rows are written from the last to the first to match the header, so the callback's y
        // counts down from the top of the picture.
        for (var y = h - 1; y >= 0; y--)
        for (var x = 0; x < w; x++)
        {
            var (r, g, b, a) = pixel(x, y);
            // TGA stores true-colour pixels as blue, green, red, alpha, so the callback's order is
            // swapped here.
            data.AddRange(new[] { b, g, r, a });
        }
        return data.ToArray();
    }

    // A 4 x 4 PNG: red grows to the right, green downwards.
    private static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAQAAAAECAYAAACp8Z5+AAAAK0lEQVR4nBXIMQEAMAzDsLzlVGAGFn6be+hRknkrVCVrCHUvMITKRQ2h6gNAkRvBMnQaBQAAAABJRU5ErkJggg==");

    // A PNG signature and header chunk claiming a huge image, with nothing behind it.
    private static byte[] HugePngHeader() => new byte[]
    {
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52,
        0, 1, 0x86, 0xA0, 0, 1, 0x86, 0xA0, 8, 6, 0, 0, 0, 0, 0, 0, 0,
    };

    [Fact]
    public void A_decoded_image_keeps_its_rows_top_down()
    {
        var png = ImageDecoder.TryDecode(Png, out _)!;
        // Four bytes a pixel and four pixels a row make 16 bytes a row: the last pixel of row 0
        // starts at 12, and row 3 starts at 48.
        Assert.Equal(new byte[] { 180, 0, 9, 255 }, png.Pixels[12..16]);       // top row, last pixel
        Assert.Equal(new byte[] { 0, 180, 9, 255 }, png.Pixels[48..52]);       // bottom row, first pixel

        var tex = ImageDecoder.TryDecode(Tga(2, 2, (x, y) => ((byte)(x * 200), (byte)(y * 100), 7, 255)), out var error);
        Assert.Null(error);
        Assert.NotNull(tex);
        Assert.Equal((2, 2), (tex!.Width, tex.Height));
        Assert.Equal(new byte[] { 200, 0, 7, 255 }, tex.Pixels[4..8]);     // top row, right pixel
        Assert.Equal(new byte[] { 0, 100, 7, 255 }, tex.Pixels[8..12]);    // bottom row, left pixel
    }

    public static TheoryData<string, byte[]> Broken => new()
    {
        { "empty", Array.Empty<byte>() },
        { "garbage", Enumerable.Range(0, 64).Select(i => (byte)(i * 37)).ToArray() },
        { "truncated", Png[..60] },
        { "huge", HugePngHeader() },
        // A JPEG header cut after seven bytes: the decoder once spun on it for good.
        { "cut JPEG header", Convert.FromHexString("ffd8ffe000104a") },
        // A PNG whose text chunk claims more bytes than there are: the decoder once threw IOException.
        { "chunk past the end", Convert.FromHexString("89504e470d0a1a0a0000000d49484452000000010000000108060000001f15c489ffffff0074455874") },
        // A data chunk that claims 128 MB behind a 41-byte file: the decoder sized its buffer by the claim.
        { "chunk claims more than the file", Convert.FromHexString("89504e470d0a1a0a0000000d4948445200000080000000800806000000c33e61cb080005a749444154") },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_or_oversized_images_are_refused_with_a_reason(string name, byte[] bytes)
    {
        var tex = ImageDecoder.TryDecode(bytes, out var error);
        // The name is passed as the assertion message so that a failure tells which damaged input
        // was accepted.
        Assert.True(tex == null, name);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Limits_refuse_by_side_pixel_count_and_time_before_any_pixel_is_made()
    {
        var wide = new ImageLimits(2, 100, Timeout.InfiniteTimeSpan);
        var few = new ImageLimits(8, 15, Timeout.InfiniteTimeSpan);
        var instant = new ImageLimits(8, 100, TimeSpan.Zero);
        // The PNG is 4 x 4, so a side of 4 and 16 pixels are exactly at the limit and must still
        // pass. Each of the three limits above breaks just one rule: side 2, 15 pixels, or no time
        // at all.
        Assert.NotNull(ImageDecoder.TryDecode(Png, new ImageLimits(4, 16, Timeout.InfiniteTimeSpan), out _));
        foreach (var (limits, reason) in new[] { (wide, "outside 1..2"), (few, "more than 15 pixels"), (instant, "time budget") })
        {
            Assert.Null(ImageDecoder.TryDecode(Png, limits, out var error));
            Assert.Contains(reason, error);
        }
    }

    [Fact]
    public async Task Decoding_on_a_worker_gives_the_same_answers()
    {
        var good = await ImageDecoder.DecodeAsync(Png, new ImageLimits(16, 256, TimeSpan.FromSeconds(30)));
        Assert.Equal((4, 4), (good.Texture!.Width, good.Texture.Height));
        // A refusal on the worker comes back as a result with an Error, not as an exception thrown
        // from the await.
        var cut = await ImageDecoder.DecodeAsync(Convert.FromHexString("ffd8ffe000104a"), new ImageLimits(16, 256, TimeSpan.FromSeconds(30)));
        Assert.Null(cut.Texture);
        Assert.False(string.IsNullOrEmpty(cut.Error));
    }

    [Fact]
    public void Sprites_load_by_path_with_their_slicing_and_missing_ones_give_null()
    {
        File.WriteAllBytes(Path.Combine(_root, "Sprites", "panel.tga"), Tga(8, 8, (_, _) => (255, 255, 255, 255)));
        // The slicing comes from a JSON file beside the image with the same base name; the load
        // path names neither extension.
        File.WriteAllText(Path.Combine(_root, "Sprites", "panel.sprite.json"), """{ "border": [2, 3, 2, 3], "pivot": [0, 1] }""");
        var sprite = Resources.Load<Sprite>("Sprites/panel");
        Assert.NotNull(sprite);
        Assert.Equal(new Vector4(2, 3, 2, 3), sprite!.Border);
        Assert.Equal(new Vector2(0, 1), sprite.Pivot);
        // The sprite and a direct texture load must share one Texture2D instance, not decode the
        // file twice.
        Assert.Same(sprite.Texture, Resources.Load<Texture2D>("Sprites/panel"));
        Assert.Null(Resources.Load<Sprite>("Sprites/nothing"));
    }

    private static string ShippedFont(string file)
    {
        // Tests run from a build output folder somewhere below the repository, so the search
        // climbs parent by parent until a folder holds assets/Fonts with the file. Past the drive
        // root Parent is null and the loop ends in the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "assets", "Fonts", file);
            if (File.Exists(path))
                return path;
        }
        throw new FileNotFoundException($"The shipped font {file} is missing.");
    }

    [Theory]
    [InlineData("DejaVuSans.ttf", 'A', true)]
    [InlineData("DejaVuSans.ttf", '7', true)]
    [InlineData("DejaVuSans.ttf", '第', false)]
    [InlineData("DroidSansFallbackFull.ttf", '第', true)]
    [InlineData("DroidSansFallbackFull.ttf", 'あ', true)]
    [InlineData("DroidSansFallbackFull.ttf", 'A', false)]     // why CJK texts need a fallback for digits and Latin
    public void Fonts_know_which_characters_they_have(string file, char c, bool expected)
    {
        var font = new Font("Fonts/" + file, File.ReadAllBytes(ShippedFont(file)));
        Assert.Equal(expected, font.HasGlyph(c));
    }

    [Fact]
    public void A_damaged_font_claims_every_character_rather_than_hide_text()
    {
        // The first 300 bytes keep the start of the font but lose the table data behind it, so the
        // character lookup cannot be read and HasGlyph has to fall back to true, even for a
        // character the whole font lacks.
        var bytes = File.ReadAllBytes(ShippedFont("DejaVuSans.ttf"))[..300];
        var font = new Font("Fonts/Broken", bytes);
        Assert.True(font.HasGlyph('A'));
        Assert.True(font.HasGlyph('第'));
        Assert.True(new Font("Fonts/Junk", new byte[16]).HasGlyph('A'));
    }
}
