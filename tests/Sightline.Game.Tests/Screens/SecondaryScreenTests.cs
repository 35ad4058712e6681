/*
 * Checks the smaller screens around play: settings, the weapon offer, the rating request and the
 * player info. Most tests put their data into the root context or the app first, open a view, call
 * its handlers and read its labels, the sounds played and the views left open. Where a test needs
 * labels of its own, it writes a small view template before opening the view. Settle lets a
 * closing view finish, which is needed before the stack or the pause is checked.
 */
using Sightline.Engine;
using Sightline.Game.Contexts;
using Sightline.Game.Play;
using Sightline.Game.UI.Screens;

namespace Sightline.Game.Tests.Screens;

public sealed class SecondaryScreenTests : ScreenTestBase
{
    [Fact]
    public void Settings_show_the_version_and_the_sound_states_and_switch_music_with_ambience()
    {
        var sounds = ScreenSounds.Current;
        // Effects start off while music stays on, so the two buttons must show different colours
        // as soon as the view opens.
        sounds.OnEnableSFX(false);
        var view = Open<SettingsView>("Settings");
        Assert.Equal("v1.2.3(42)", view.versionText!.Value);
        Assert.Equal(view.soundButtonColors[SettingsView.ACTIVE], view.musicButtonImage!.Color);
        Assert.Equal(view.soundButtonColors[SettingsView.DEACTIVE], view.sfxButtonImage!.Color);

        view.OnMusicClick();
        Assert.False(sounds.IsMusicEnable);
        Assert.False(sounds.IsAmbEnable);
        Assert.False(sounds.IsSFXEnable);
        Assert.Equal(view.soundButtonColors[SettingsView.DEACTIVE], view.musicButtonImage.Color);
        view.OnSFXClick();
        Assert.True(sounds.IsSFXEnable);
        // Both presses ask for the select sound, although effects were still off at the first.
        Assert.Equal(new[] { "SFX_SELECT", "SFX_SELECT" }, Sounds);
    }

    [Fact]
    public void Two_quick_music_presses_restore_the_music_and_make_one_letter_of_the_code()
    {
        // The sound buttons double as a code key: music enters 1 and effects enter 0, and a pause
        // ends the letter. This matches Morse code, where "m" is two long signs, so two music
        // presses spell it.
        app.SetDebugCode("m");
        var view = Open<SettingsView>("Settings");
        view.OnMusicClick();
        // Twenty frames are short enough for the second press to join the same letter, and the
        // second press also turns the music back on.
        Frames(20);
        view.OnMusicClick();
        Assert.True(ScreenSounds.Current.IsMusicEnable);
        Assert.True(ScreenSounds.Current.IsAmbEnable);
        Assert.Equal("11", view.entry.currentCheatSignal);
        Assert.False(app.IsDebugMode());

        // Only the pause turns the signal "11" into a letter, so debug mode is still off before
        // these 51 frames and on after them.
        Frames(51);
        Assert.True(app.IsDebugMode());
        Assert.Equal("DONE!", view.cheatText!.Value);
        Assert.Equal("", view.entry.currentCheatWord);
    }

    [Fact]
    public void Settings_show_the_letters_entered_and_clear_them_on_a_wrong_one()
    {
        app.SetDebugCode("ab");
        var view = Open<SettingsView>("Settings");
        // Effects then music is short then long, the letter "a", which fits the start of the code
        // and stays shown.
        view.OnSFXClick();
        view.OnMusicClick();
        Frames(51);
        Assert.Equal("a", view.cheatText!.Value);
        // One music press alone is a different letter from the "b" expected next, so the whole
        // entry is dropped, not just the last letter.
        view.OnMusicClick();
        Frames(51);
        Assert.Equal("", view.cheatText.Value);
        Assert.False(app.IsDebugMode());
    }

    [Fact]
    public void Taking_the_offered_gun_plays_the_select_sound_twice_and_leaving_it_once()
    {
        Context.Root.SetData("weapons.pistol.damage", 20);
        Context.Root.SetData("weapons.rifle.damage", 60);
        // The first name is the gun in hand and the second the one offered.
        var take = Open<WeaponSwitchView>("WeaponSwitch", v => v.Init("pistol", "rifle"));
        Assert.True(game.IsPaused());
        Assert.Equal("rifle", take.switchWeapon);
        take.OnSwitch();
        Settle();
        // Closing plays the sound once, as leaving the offer shows below, and taking the gun adds
        // one of its own.
        Assert.Equal(new[] { "SFX_SELECT", "SFX_SELECT" }, Sounds);
        Assert.False(game.IsPaused());

        Sounds.Clear();
        var leave = Open<WeaponSwitchView>("WeaponSwitch", v => v.Init("pistol", "rifle"));
        leave.OnClose();
        Settle();
        Assert.Equal(new[] { "SFX_SELECT" }, Sounds);
        Assert.Empty(Foreground);
    }

    [Fact]
    public void The_gun_offer_shows_both_guns_with_every_pellet_counted_and_marks_the_new_lines()
    {
        var root = Context.Root;
        // The three templates stand for an equal, a lower and a higher value. Their marks let the
        // text alone show which comparison was made.
        root.SetData("s.STAT_DISPLAY", "[/scratch.value]");
        root.SetData("s.STAT_DISPLAY_LT", "[/scratch.value] v");
        root.SetData("s.STAT_DISPLAY_GT", "[/scratch.value] ^");
        root.SetData("s.WEAPON_PISTOL", "Pistol");
        root.SetData("s.WEAPON_SHOTGUN", "Shotgun");
        // The shotgun is chosen to win on one line and lose on two: 14 damage is less than 22 per
        // pellet, but 6 × 14 = 84 is more per shot.
        foreach (var (gun, damage, bullets, cycle, range) in new[] { ("pistol", 22, 1, 0.45f, 6f), ("shotgun", 14, 6, 0.85f, 3.5f) })
        {
            root.SetData($"weapons.{gun}.damage", damage);
            root.SetData($"weapons.{gun}.bullets", bullets);
            root.SetData($"weapons.{gun}.cycleTime", cycle);
            root.SetData($"weapons.{gun}.shootRange", range);
        }

        // Builds the JSON of one card with an icon and four labels. The doubled dollar sign keeps
        // single braces as plain JSON, so only double braces insert values.
        static string Card(string name) => $$"""
            { "name": "{{name}}", "children": [ { "name": "Icon", "components": [ { "type": "Image" } ] },
              {{string.Join(", ", new[] { "Name", "DamageValue", "RateValue", "RangeValue" }.Select(t => $$"""{ "name": "{{t}}", "components": [ { "type": "Text" } ] }"""))}} ] }
            """;
        Write("UI/Views/WeaponSwitch.json", $$"""
            { "name": "WeaponSwitch", "components": [ { "type": "WeaponSwitchView", "fields": { "curCard": { "$ref": "Cur" }, "nextCard": { "$ref": "Next" } } } ],
              "children": [ {{Card("Cur")}}, {{Card("Next")}} ] }
            """);
        var offer = Open<WeaponSwitchView>("WeaponSwitch", v => v.Init("pistol", "shotgun"));

        string Line(Transform card, string child) => card.Find(child)!.GetComponent<Sightline.Engine.UI.Text>()!.Value;
        var (cur, next) = (offer.curCard!, offer.nextCard!);
        Assert.Equal(("Pistol", "Shotgun"), (Line(cur, "Name"), Line(next, "Name")));
        // Six pellets of 14 outweigh one shot of 22; the shotgun fires slower and reaches less far.
        Assert.Equal(("22", "14 × 6 ^"), (Line(cur, "DamageValue"), Line(next, "DamageValue")));
        // The rate is shots per second, one divided by the cycle time: 1 / 0.45 gives 2.2 and 1 /
        // 0.85 gives 1.2.
        Assert.Equal(("2.2", "1.2 v"), (Line(cur, "RateValue"), Line(next, "RateValue")));
        Assert.Equal(("6", "3.5 v"), (Line(cur, "RangeValue"), Line(next, "RangeValue")));
        // The colours follow the same comparison as the marks, on the offered gun's card only as
        // far as checked here.
        Assert.Equal(offer.betterColor, next.Find("DamageValue")!.GetComponent<Sightline.Engine.UI.Text>()!.Color);
        Assert.Equal(offer.worseColor, next.Find("RangeValue")!.GetComponent<Sightline.Engine.UI.Text>()!.Color);
    }

    [Fact]
    public void The_rate_screen_opens_the_store_and_the_win_screen_follows_once_it_is_gone()
    {
        var opened = new List<string>();
        var events = new List<string>();
        // The handler collects the address instead of opening it. It is static, so the finally
        // block clears it for the tests that follow.
        Application.OpenUrlHandler = opened.Add;
        GameHooks.SendEvent = (name, _) => events.Add(name);
        try
        {
            var rate = Open<RateView>("Rate", v => game.OnRatePopupLoaded(v));
            // The game hooks its next step onto the rating screen's closing, and that callback is
            // what leads to the win screen.
            Assert.NotNull(rate.closeCallback);
            rate.OnRate();
            Assert.Equal(new[] { "market://details?id=" + Application.Identifier }, opened);
            Assert.Equal(new[] { "android_rating" }, events);
            // Two waits are needed because the win screen opens only after the rating screen has
            // gone.
            Settle();
            Settle();
            Assert.Equal(new[] { "Win" }, Foreground);
        }
        finally
        {
            Application.OpenUrlHandler = null;
        }
    }

    [Fact]
    public void Player_info_shows_the_experience_within_the_level_in_the_language_font()
    {
        // The font only has to be a distinct object, because the test compares the reference and
        // draws nothing.
        var jp = new Sightline.Engine.UI.Font("Fonts/JP", new byte[] { 0 });
        app.font = jp;
        Context.Root.SetData("s.XP_PROGRESS", "[/scratch.xp_cur]/[/scratch.xp_total]");
        // Level 2 asks for 100 experience and the player has 30 at level 1, which gives "30/100".
        app.playerLevels = new List<Sightline.Game.App.PlayerLevelData> { new() { level = 1, exp = 0 }, new() { level = 2, exp = 100 } };
        app.playerMaxLevel = 2;
        app.playerExp = 30;
        Write("UI/Views/PlayerInfo.json", """
            { "name": "PlayerInfo", "components": [ { "type": "PlayerInfoView", "fields": { "xpProgressText": { "$ref": "Xp" } } } ],
              "children": [ { "name": "Xp", "components": [ { "type": "Text" } ] } ] }
            """);
        var view = Open<PlayerInfoView>("PlayerInfo");
        Assert.Equal("30/100", view.xpProgressText!.Value);
        Assert.Same(jp, view.xpProgressText.Font); // "経験値" has no glyphs in the label's own Latin font
    }
}
