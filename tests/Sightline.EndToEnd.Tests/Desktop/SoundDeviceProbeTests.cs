/*
 * Checks how SoundDeviceProbe decides whether opening a sound device is worth trying, without
 * touching the machine's real sound setup. The probe receives the kernel's card list as text plus
 * two functions, one for environment variables and one for file existence, and the tests supply
 * fakes for both.
 */
using Sightline.Desktop.Audio;

namespace Sightline.EndToEnd.Tests.Desktop;

public sealed class SoundDeviceProbeTests
{
    /// <summary>
    /// With this and NothingExists no sound server can be found, so the card text alone decides the
    /// answer.
    /// </summary>
    private static string? NoEnvironment(string name) => null;

    private static bool NothingExists(string path) => false;

    [Theory]
    [InlineData(" 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n                      HDA Intel PCH at 0xf7f10000 irq 32\n", true)]
    [InlineData(" 1 [Device         ]: USB-Audio - USB Audio Device\n", true)]
    [InlineData("--- no soundcards ---\n", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_card_counts_only_when_the_kernel_lists_one(string? cards, bool expected)
    {
        Assert.Equal(expected, SoundDeviceProbe.HasCard(cards));
        Assert.Equal(expected, SoundDeviceProbe.WorthOpening(cards, NoEnvironment, NothingExists));
    }

    [Theory]
    [InlineData("PULSE_SERVER", "tcp:10.0.0.2", null)]
    [InlineData("XDG_RUNTIME_DIR", "/run/user/1000", "/run/user/1000/pulse/native")]
    [InlineData("XDG_RUNTIME_DIR", "/run/user/1000", "/run/user/1000/pipewire-0")]
    [InlineData(null, null, "/dev/shm/jack-default-0")]
    public void A_sound_server_is_worth_a_try_without_a_card(string? variable, string? value, string? existingPath)
    {
        // In the row with a null variable this returns null for any name, leaving the existing
        // path as the sole clue.
        string? Environment(string name) => name == variable ? value : null;
        bool Exists(string path) => path == existingPath;

        Assert.True(SoundDeviceProbe.WorthOpening("--- no soundcards ---\n", Environment, Exists));
    }

    [Fact]
    public void A_runtime_folder_without_a_server_socket_is_not_a_device()
    {
        // The variable is set but no socket exists under it, so the folder alone must not count.
        Assert.False(SoundDeviceProbe.WorthOpening(null, name => name == "XDG_RUNTIME_DIR" ? "/run/user/1000" : null, NothingExists));
    }
}
