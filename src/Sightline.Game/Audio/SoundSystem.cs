using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Audio;
using Sightline.Game.Foundation;
using Logger = Vantry.Logger;
using Random = Sightline.Engine.Random;

namespace Sightline.Game.Audio;

/// <summary>
/// The game's sound: music cross-faded between two players, effects and ambience from pools of reusable players,
/// and the player's per-channel switches and volumes applied to the mixer in decibels and kept in the store.
/// Made from its template ("Audio/SoundSystem") by <see cref="Create"/>.
/// </summary>
public sealed partial class SoundSystem : SingletonPersistent<SoundSystem>
{
    public const string TEMPLATE_PATH = "Audio/SoundSystem";
    public const string SETTING_KEY = "AUDIO_SETTING";
    public const string LOG_TAG = "[SoundSystem]";
    public const float MUSIC_FADE_TIME = 1f;
    public const string MASTER_VOLUME = "MasterVolume";
    public const string MUSIC_VOLUME = "MusicVolume";
    public const string SFX_VOLUME = "SFXVolume";
    public const string AMB_VOLUME = "AmbienceVolume";
    public const float MIN_MIXER_VALUE = -80.0f;

    /// <summary>
    /// Static, so it can still be read once the instance is gone. It is false before the first
    /// instance, true after the real one is destroyed, and false again when a new one wakes.
    /// </summary>
    private static bool isDestroy;

    public AudioMixer? Mixer;
    public AudioPlayerCrossFader? MusicCrossFader;
    public GameObject? SFXPlayerPreb;
    public GameObject? SFX3DPlayerPreb;
    public GameObject? AmbPlayerPreb;
    /// <summary>
    /// Indexed by the number of a SoundIDs value, so the order must match that enum; an entry may
    /// be null.
    /// </summary>
    public List<AudioClip?> clips = new();

    /// <summary>
    /// The pools are created by GetPlayer on first use, so they are null until a sound of that kind
    /// is asked for.
    /// </summary>
    [NotSerialized] public List<AudioSource>? sfxPool;
    [NotSerialized] public List<AudioSource>? sfx3DPool;
    [NotSerialized] public List<AudioSource>? ambPool;
    [NotSerialized] public AudioSetting setting = new();

    public static bool IsDestroy => isDestroy;

    public bool IsMusicEnable => setting.musicEnabled;
    public bool IsSFXEnable => setting.sfxEnabled;
    public bool IsAmbEnable => setting.ambEnabled;

    /// <summary>The running sound system, else one made from its template (null when the template is missing).</summary>
    public static SoundSystem? Create(string templatePath = TEMPLATE_PATH)
    {
        // An existing instance wins even when another templatePath is passed.
        if (Instance != null)
            return Instance;
        var template = Resources.Load<GameObject>(templatePath);
        if (template == null)
        {
            Logger.Error("The sound system template '" + templatePath + "' was not found.", LOG_TAG);
            return null;
        }
        return Instantiate(template).GetComponent<SoundSystem>();
    }

    protected override void Awake()
    {
        base.Awake();
        // A duplicate stops here, so it does not touch the flag that describes the real instance.
        if (IsDuplicate)
            return;
        isDestroy = false;
        if (MusicCrossFader != null)
        {
            foreach (var source in MusicCrossFader.sources)
            {
                if (source != null)
                    source.OutputAudioMixerGroup = Group("Music");
            }
        }
    }

    protected override void Start()
    {
        base.Start();
        // Loading comes first because the calls below read the setting object; run earlier, they
        // would send the default volumes to the mixer.
        LoadSetting();
        CheckMasterVolume();
        // Passing the stored switch back in changes no setting; it is done to push the matching
        // volume to the mixer.
        OnEnableMusic(setting.musicEnabled);
        OnEnableSFX(setting.sfxEnabled);
    }

    protected override void OnApplicationPause(bool paused)
    {
        base.OnApplicationPause(paused);
        // Saved on the way to the background; on return the master level is checked again, as
        // other audio may have started or stopped meanwhile.
        if (paused)
            SaveSetting();
        else
            CheckMasterVolume();
    }

    // A desktop window that is simply closed never goes to the background: keep the player's choices then too.
    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        SaveSetting();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Destroying a duplicate must not report the real sound system as gone.
        if (IsDuplicate)
            return;
        isDestroy = true;
    }

    public void LoadSetting()
    {
        setting = AudioSetting.Parse(OfflineData.ContainsKey(SETTING_KEY) ? OfflineData.GetString(SETTING_KEY, "") : null);
        _savedSetting = setting.ToJson();
    }

    public void SaveSetting()
    {
        _savedSetting = setting.ToJson();
        Logger.Info("saving " + _savedSetting, LOG_TAG);
        OfflineData.SetString(SETTING_KEY, _savedSetting);
    }

    // The player's choices are kept the moment they change, so a kill or a crash keeps them too.
    private void SaveSettingIfChanged()
    {
        if (setting.ToJson() != _savedSetting)
            SaveSetting();
    }

    private string? _savedSetting;

    /// <summary>Linear level to mixer decibels: 0 is silence (-80 dB), 1 is 0 dB; not clamped.</summary>
    public static float processMixerValue(float value) => value * 80f - 80f;

    public AudioSource? Play(SoundType type, SoundIDs soundID, bool loop)
    {
        var clip = Clip(soundID);
        if (clip == null)
            return null;
        if (type == SoundType.MUSIC)
        {
            if (MusicCrossFader == null)
                return null;
            // Music goes through the cross-fader, not a pool, so the old track can fade out while
            // the new one fades in over MUSIC_FADE_TIME.
            var music = MusicCrossFader.CrossFade(clip, 1f, MUSIC_FADE_TIME);
            music.Loop = loop;
            return music;
        }
        var player = type == SoundType.AMBIENCE ? GetAmbPlayer() : GetSFXPlayer();
        if (player == null)
            return null;
        // A pooled player still has the loop flag and clip of its last use, so both are set before
        // it plays. A looping player counts as busy until it is stopped.
        player.Loop = loop;
        player.Clip = clip;
        player.Play();
        return player;
    }

    public AudioSource? PlayBGM(SoundIDs id) => Play(SoundType.MUSIC, id, true);

    public AudioSource? PlaySFX(SoundIDs id) => Play(SoundType.SFX, id, false);

    public AudioSource? PlaySFXLoop(SoundIDs id) => Play(SoundType.SFX, id, true);

    public AudioSource? PlayAmbience(SoundIDs id, bool loop) => Play(SoundType.AMBIENCE, id, loop);

    /// <summary>
    /// The + 1 lets the last id be drawn too: SFX_COIN_COLLECT to SFX_COIN_DROP asks for the range
    /// 11 to 13 and plays 11 or 12.
    /// </summary>
    public AudioSource? PlayRandomSFX(SoundIDs from, SoundIDs to) => PlaySFX((SoundIDs)Random.Range((int)from, (int)to + 1));

    /// <summary>A one-shot effect heard from a point of the world.</summary>
    public AudioSource? PlaySFX3D(SoundIDs soundID, Vector3 position)
    {
        var clip = Clip(soundID);
        if (clip == null)
            return null;
        var player = GetSFX3DPlayer();
        if (player == null)
            return null;
        // Placed before it plays, since a reused player still stands where its last sound was.
        player.Transform.Position = position;
        player.Loop = false;
        player.Clip = clip;
        player.Play();
        return player;
    }

    /// <summary>
    /// EMPTY (-1) and ids past the end of the table give null, which callers take as nothing to
    /// play.
    /// </summary>
    private AudioClip? Clip(SoundIDs id) => id >= 0 && (int)id < clips.Count ? clips[(int)id] : null;
}
