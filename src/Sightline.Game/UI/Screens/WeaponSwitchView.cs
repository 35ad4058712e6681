using Sightline.Engine;
using Sightline.Game.Characters.Boosters;
using Sightline.Game.Contexts;
using Sightline.Game.UI.Bindings;
using Sightline.Game.UI.Widgets;

namespace Sightline.Game.UI.Screens;

/// <summary>The offer of a found gun: its stats beside the carried gun's; take it or leave it.</summary>
public sealed class WeaponSwitchView : UIView, IWeaponSwitchView
{
    public const string WEAPONS_PATH = "weapons.";

    public ContextPathComponent? curContextPath;
    public ContextPathComponent? nextContextPath;
    public CompareStatDisplay[] compareStatDisplays = Array.Empty<CompareStatDisplay>();

    [NotSerialized] public string switchWeapon = "";

    public override void OnLoaded()
    {
        base.OnLoaded();
        Game.Instance?.PauseGame();
    }

    public override void OnUnloaded()
    {
        base.OnUnloaded();
        Game.Instance?.ResumeGame();
    }

    public void Init(string curWeapon, string nextWeapon)
    {
        var curPath = WEAPONS_PATH + curWeapon;
        var nextPath = WEAPONS_PATH + nextWeapon;
        if (curContextPath != null)
            curContextPath.Path = curPath;
        if (nextContextPath != null)
            nextContextPath.Path = nextPath;
        switchWeapon = nextWeapon;
        var cur = Context.Root.Exists(curPath);
        var next = Context.Root.Exists(nextPath);
        if (cur == null || next == null)
            return;
        // A template may leave the list out: then every comparison on the screen takes part.
        var displays = compareStatDisplays.Length > 0 ? compareStatDisplays : GetComponentsInChildren<CompareStatDisplay>(true);
        foreach (var display in displays)
            display?.Setup(cur, next);
    }

    public void OnSwitch()
    {
        if (isClosing)
            return;
        ScreenSounds.Select();
        Game.Instance?.SetPlayerWeaponType(switchWeapon);
        OnClose();
    }

    public override void OnClose()
    {
        if (isClosing)
            return;
        ScreenSounds.Select();
        base.OnClose();
    }
}
