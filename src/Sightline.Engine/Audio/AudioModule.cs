using System.Runtime.CompilerServices;

namespace Sightline.Engine.Audio;

// Teaches Resources to load clips and mixer groups, and hooks the play heads into the frame loop.
internal static class AudioModule
{
#pragma warning disable CA2255 // the engine library registers its own asset kinds and systems once, when it loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Resources.RegisterLoader(AudioClipLoader.Load);
        Resources.RegisterLoader(LoadGroup);
        Runtime.RegisterSystem(new AudioFrameSystem());
    }

    // "Audio/MainMixer/SFX": the group SFX of the mixer asset "Audio/MainMixer".
    private static AudioMixerGroup? LoadGroup(string path)
    {
        var cut = path.LastIndexOf('/');
        if (cut <= 0 || cut == path.Length - 1)
            return null;
        var mixer = Resources.Load<AudioMixer>(path[..cut]);
        return mixer?.FindGroup(path[(cut + 1)..]);
    }
}
