/*
 * Reads the sound switches from ScreenSounds when it loads, and each click flips one there and
 * recolours its icon. The same clicks also feed '1' or '0' to a signal entry object, so one press
 * has two effects. Update gives that entry the elapsed time and the current debug code every
 * frame, then shows the word so far or the done text according to the result. OnLoaded resets the
 * entry, so a half-typed word does not carry over into a new load.
 */
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.App;
using Sightline.Game.App.DebugMode;

namespace Sightline.Game.UI.Screens;

/// <summary>
/// Settings: music and sound switches, the version, the community chat link and the cross-promotion button.
/// The two switches double as the hidden debug-code entry: music is a long signal, sound a short one.
/// </summary>
public sealed class SettingsView : UIView
{
    public const int ACTIVE = 0;
    public const int DEACTIVE = 1;
    public const float CHEAT_LETTER_TIME = CheatSignalEntry.CHEAT_LETTER_TIME;
    public const float CHEAT_RESET_TIME = 3.0f;
    public const string CHEAT_DONE_TEXT = "DONE!";

    public Image? musicButtonImage;
    public Image? sfxButtonImage;
    public GameObject? crossPromoButton;
    public Color[] soundButtonColors = { Color.White, new(0.45f, 0.45f, 0.45f) };
    public Text? versionText;
    public Text? cheatText;
    public GameInfo? gameInfo;

    /// <summary>The community chat's invite link (a template setting); empty leaves the button without effect.</summary>
    public string chatInviteLink = "";

    [NotSerialized] public CheatSignalEntry entry = new();

    public static IReadOnlyDictionary<string, char> morseCodeMap => MorseCode.Map;

    public override void OnLoaded()
    {
        base.OnLoaded();
        entry.Reset();
        ScreenViews.SetText(cheatText, "");
        var sounds = ScreenSounds.Current;
        ShowState(musicButtonImage, sounds.IsMusicEnable);
        ShowState(sfxButtonImage, sounds.IsSFXEnable);
    }

    public override void OnShown()
    {
        base.OnShown();
        CrossPromoRefresh.Refresh(crossPromoButton);
        // The version comes from the first source that exists: the assigned info, then the one
        // held by Boot, then the asset loaded by path. With none of them the label keeps its text.
        var info = gameInfo ?? Boot.Instance?.gameInfo ?? Resources.Load<GameInfo>(GameInfo.ASSET_PATH);
        if (info != null)
            ScreenViews.SetText(versionText, info.VersionText());
    }

    private void ShowState(Image? image, bool on)
    {
        // Both colours must be present, because either index may be picked; with fewer than two
        // the image keeps its colour.
        if (image != null && soundButtonColors.Length > DEACTIVE)
            image.Color = soundButtonColors[on ? ACTIVE : DEACTIVE];
    }

    /// <summary>The next language of the list; the choice is kept for the next start.</summary>
    public void OnLanguageClick()
    {
        ScreenSounds.Select();
        if (GameApplication.HasInstance)
            GameApplication.Instance.SelectNextLanguage();
    }

    public void OnMusicClick()
    {
        ScreenSounds.Select();
        // The signal is added on top of the switch, not instead of it: an odd number of presses
        // leaves the music flipped, an even number restores it.
        AddCheatSignal('1');
        var sounds = ScreenSounds.Current;
        var enable = !sounds.IsMusicEnable;
        sounds.OnEnableMusic(enable);
        // Ambience has no button here and is set to the music's new state, whatever it was before.
        sounds.OnEnableAmb(enable);
        ShowState(musicButtonImage, enable);
    }

    public void OnSFXClick()
    {
        ScreenSounds.Select();
        AddCheatSignal('0');
        var sounds = ScreenSounds.Current;
        var enable = !sounds.IsSFXEnable;
        sounds.OnEnableSFX(enable);
        ShowState(sfxButtonImage, enable);
    }

    public void OnChatClick()
    {
        ScreenSounds.Select();
        if (!string.IsNullOrEmpty(chatInviteLink))
            Application.OpenURL(chatInviteLink);
    }

    public void OpenPlayerInfo()
    {
        ScreenSounds.Select();
        ScreenViews.Push(ScreenViews.PLAYER_INFO_VIEW);
    }

    public void AddCheatSignal(char ch)
    {
        if (entry.AddCheatSignal(ch) == CheatSignalResult.Cleared)
            ScreenViews.SetText(cheatText, entry.currentCheatWord);
    }

    protected override void Update()
    {
        base.Update();
        var app = GameApplication.Instance;
        // Unscaled time keeps the entry's timing running even at a time scale of zero.
        switch (entry.Update(Time.UnscaledDeltaTime, app.GetDebugCode(), app.EnableDebugMode))
        {
            case CheatSignalResult.Completed:
                // Emptying the word lets the next one start fresh, while the done text stays up
                // until a later letter or clear replaces it.
                entry.currentCheatWord = "";
                ScreenViews.SetText(cheatText, CHEAT_DONE_TEXT);
                break;
            case CheatSignalResult.LetterAccepted:
            case CheatSignalResult.Cleared:
                ScreenViews.SetText(cheatText, entry.currentCheatWord);
                break;
        }
    }

    public override void OnClose()
    {
        // A second call during the closing would otherwise repeat the click sound.
        if (isClosing)
            return;
        ScreenSounds.Select();
        base.OnClose();
    }
}
