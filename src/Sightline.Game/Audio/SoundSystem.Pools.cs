using Sightline.Engine;
using Sightline.Engine.Audio;
using Logger = Vantry.Logger;

namespace Sightline.Game.Audio;

// The pools of effect and ambience players: the first idle one is reused, a new one made only when all play.
public sealed partial class SoundSystem
{
    public AudioSource? GetSFXPlayer() => GetPlayer(ref sfxPool, SFXPlayerPreb, nameof(SFXPlayerPreb), "SFX", worldPlacement: false);

    public AudioSource? GetSFX3DPlayer() => GetPlayer(ref sfx3DPool, SFX3DPlayerPreb, nameof(SFX3DPlayerPreb), "SFX", worldPlacement: false);

    public AudioSource? GetAmbPlayer() => GetPlayer(ref ambPool, AmbPlayerPreb, nameof(AmbPlayerPreb), "Ambience", worldPlacement: true);

    /// <summary>Puts a player's object back under the sound system.</summary>
    public void ReturnPlayer(GameObject player) => player.Transform.SetParent(Transform, false);

    private AudioSource? GetPlayer(ref List<AudioSource>? pool, GameObject? template, string templateName, string group, bool worldPlacement)
    {
        pool ??= new List<AudioSource>();
        // A player taken elsewhere may have gone with its scene.
        pool.RemoveAll(p => !Alive(p));
        foreach (var player in pool)
        {
            if (player.IsPlaying)
                continue;
            ReturnPlayer(player.GameObject);
            return player;
        }
        var made = template == null ? null : Instantiate(template, Transform, worldPlacement);
        var source = made?.GetComponent<AudioSource>();
        if (source == null)
        {
            if (made != null)
                Destroy(made);
            Logger.Error(templateName + " had issue", LOG_TAG);
            return null;
        }
        source.PlayOnAwake = false;
        source.OutputAudioMixerGroup = Group(group);
        pool.Add(source);
        return source;
    }

    private AudioMixerGroup? Group(string name) => Mixer?.FindGroup(name);
}
