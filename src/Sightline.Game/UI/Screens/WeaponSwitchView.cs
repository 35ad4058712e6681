using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.App;
using Sightline.Game.Characters.Boosters;
using Sightline.Game.Contexts;
using Sightline.Game.UI.Bindings;
using Sightline.Game.UI.Widgets;

namespace Sightline.Game.UI.Screens;

/// <summary>
/// The offer of a found gun: its picture, name and stats beside the carried gun's, the new gun's lines marked
/// better or worse; take it or leave it. Each card (<see cref="curCard"/>, <see cref="nextCard"/>) has the
/// children "Icon", "Name" and one "&lt;Stat&gt;Value" text per line of <see cref="GunStats"/>.
/// </summary>
public sealed class WeaponSwitchView : UIView, IWeaponSwitchView
{
    public const string WEAPONS_PATH = "weapons.";

    public ContextPathComponent? curContextPath;
    public ContextPathComponent? nextContextPath;
    public CompareStatDisplay[] compareStatDisplays = Array.Empty<CompareStatDisplay>();
    public Transform? curCard;
    public Transform? nextCard;
    public Color betterColor = new(0.49f, 0.88f, 0.49f, 1f);
    public Color worseColor = new(1f, 0.48f, 0.42f, 1f);

    private static readonly (string stat, string child)[] LINES =
    {
        (GunStats.DAMAGE, "DamageValue"), (GunStats.RATE, "RateValue"), (GunStats.RANGE, "RangeValue"),
    };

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
        ShowCards(curWeapon, GunStats.Of(cur), nextWeapon, GunStats.Of(next));
    }

    private void ShowCards(string curWeapon, GunStats cur, string nextWeapon, GunStats next)
    {
        ShowGun(curCard, curWeapon);
        ShowGun(nextCard, nextWeapon);
        foreach (var (stat, child) in LINES)
        {
            if (Find<Text>(curCard, child) is { } c)
                c.Value = Marked(CompareStatDisplay.SAME_TEMPLATE, cur.Text(stat));
            if (Find<Text>(nextCard, child) is not { } n)
                continue;
            var template = CompareStatDisplay.NextTemplate(cur.Value(stat), next.Value(stat));
            n.Value = Marked(template, next.Text(stat));
            n.Color = template == CompareStatDisplay.HIGHER_TEMPLATE ? betterColor
                : template == CompareStatDisplay.LOWER_TEMPLATE ? worseColor : n.Color;
        }
    }

    public const string STAT_TEXT_KEY = "stat_text";

    /// <summary>
    /// A stat's text with the language's mark: the language file's line ("[/scratch.value] ▲") with the value as
    /// written here ("14 × 6"), which is text, where the shared "value" leaf holds numbers.
    /// </summary>
    private static string Marked(string template, string text)
    {
        var line = Context.Root.GetValueOrElse(template.Trim('[', ']', '/'), "[/scratch.value]");
        Context.Scratch.SetData(STAT_TEXT_KEY, text);
        return Context.Scratch.Process(line.Replace("[/scratch.value]", "[/scratch." + STAT_TEXT_KEY + "]", StringComparison.Ordinal));
    }

    private static void ShowGun(Transform? card, string weapon)
    {
        if (Find<Image>(card, "Icon") is { } icon)
        {
            var sprite = UIAssets.LoadSprite("Textures/Icons/weapon_" + weapon)
                         ?? (GameApplication.HasInstance ? GameApplication.Instance.GetGunSprite(weapon) : null);
            if (sprite != null)
                icon.Sprite = sprite;
        }
        ScreenViews.SetLocalizedText(Find<Text>(card, "Name"), Context.Root.Process("[/s.WEAPON_" + weapon.ToUpperInvariant() + "]"));
    }

    private static T? Find<T>(Transform? card, string child) where T : Component => card?.Find(child)?.GetComponent<T>();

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
