/*
 * Loads the shipped sounds, icons, textures and fonts through the engine's own loaders and checks
 * that they hold real content, not just that the files exist. The constructor points the static
 * Resources.Root at the assets folder beside the tests and resets the engine runtime; Dispose puts
 * the old root back and resets again. Sounds are judged by length and peak, icons by size and by
 * how much of them is opaque.
 */
using Sightline.Engine;
using Sightline.Engine.Audio;
using Sightline.Engine.UI;
using EngineRuntime = Sightline.Engine.Runtime;

namespace Sightline.EndToEnd.Tests.Desktop;

/// <summary>The generated content as the game loads it from the assets shipped beside the program.</summary>
public sealed class ShippedContentTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so it catches the root before it is
    /// replaced.
    /// </summary>
    private readonly string _oldRoot = Resources.Root;

    public ShippedContentTests()
    {
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "assets");
        EngineRuntime.Reset();
    }

    public void Dispose()
    {
        Resources.Root = _oldRoot;
        EngineRuntime.Reset();
    }

    // The sound table in id order; the two music loops live under Music/.
    public static TheoryData<string> SoundIds => new()
    {
        "Sounds/SFX_SONIC_BRAND", "Sounds/SFX_SHOOT", "Sounds/SFX_IMPACT", "Music/BGM_NORMAL", "Music/BGM_ACTION", "Sounds/SFX_WIN",
        "Sounds/SFX_LOSE", "Sounds/SFX_PICKUP", "Sounds/SFX_SELECT", "Sounds/SFX_SPIN", "Sounds/SFX_BODY_CASH", "Sounds/SFX_COIN_COLLECT",
        "Sounds/SFX_COIN_DROP",
        "Sounds/shoot_pistol", "Sounds/shoot_smg", "Sounds/shoot_shotgun", "Sounds/shoot_rifle", "Sounds/shoot_minigun",
        "Sounds/melee_swing", "Sounds/hit", "Sounds/death", "Sounds/elevator", "Sounds/door", "Sounds/alert", "Sounds/reel_stop",
    };

    [Theory]
    [MemberData(nameof(SoundIds))]
    public void Every_sound_loads_as_a_clip_that_is_not_silent(string path)
    {
        var clip = Resources.Load<AudioClip>(path);
        Assert.NotNull(clip);
        Assert.InRange(clip.Length, 0.04f, 30f);
        var data = clip.EncodedData!;
        var loudest = 0;
        // Skips the first 44 bytes and reads the rest as 16-bit samples; "i + 1" keeps an odd last
        // byte from causing a read past the end. The cast to int matters because Math.Abs on a
        // short throws for -32768.
        for (var i = 44; i + 1 < data.Length; i += 2)
            loudest = Math.Max(loudest, Math.Abs((int)BitConverter.ToInt16(data, i)));
        // 8000 is about a quarter of the 16-bit full scale of 32767.
        Assert.True(loudest > 8000, $"{path} peaks at only {loudest}");
        if (path.StartsWith("Music/", StringComparison.Ordinal))
            Assert.True(clip.Length > 10, "a music loop should run longer than a few bars");
    }

    [Fact]
    public void Icons_textures_and_fonts_load_and_icons_have_a_shape_on_a_clear_ground()
    {
        var icons = Directory.GetFiles(Path.Combine(Resources.Root, "Textures", "Icons"), "*.png");
        // Without this floor an empty icon folder would skip the loop and pass.
        Assert.True(icons.Length >= 30);
        foreach (var file in icons)
        {
            // The loader takes a path relative to the root, with forward slashes and no extension.
            var texture = Resources.Load<Texture2D>("Textures/Icons/" + Path.GetFileNameWithoutExtension(file))!;
            Assert.Equal((128, 128), (texture.Width, texture.Height));
            var opaque = 0;
            // Every fourth byte, from index 3, is a pixel's alpha. Of 16384 pixels, between 819
            // and 14745 must be nearly opaque, which rules out both an empty icon and a filled
            // square.
            for (var i = 3; i < texture.Pixels.Length; i += 4)
                opaque += texture.Pixels[i] > 200 ? 1 : 0;
            Assert.InRange(opaque, 128 * 128 / 20, 128 * 128 * 9 / 10);
            Assert.Equal(0, texture.Pixels[3]); // the corner is see-through
        }
        foreach (var name in new[] { "floor_tiles", "wall", "noise", "metal" })
            Assert.NotNull(Resources.Load<Texture2D>("Textures/" + name));
        foreach (var name in new[] { "DejaVuSans", "DejaVuSans-Bold", "DroidSansFallbackFull" })
            Assert.NotNull(UIAssets.LoadFont("Fonts/" + name));
        Assert.True(File.Exists(Path.Combine(Resources.Root, "Fonts", "DejaVu-LICENSE.txt")));
        Assert.True(File.Exists(Path.Combine(Resources.Root, "Fonts", "DroidSansFallback-LICENSE.txt")));
    }
}
