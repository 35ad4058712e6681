/*
 * Shows the player's running timers as a column of rows, refreshed in each LateUpdate. Collect
 * refills the shared _running list from the character, then Show grows _rows to fit, matches row i
 * to entry i and hides the rows left over. A missing or dead player gives an empty list, which
 * hides the whole column. Rows remember the icon name and whole second they last drew, so sprite
 * and text are set only when these change.
 */
using System.Globalization;
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.App;
using Sightline.Game.Characters;
using Object = Sightline.Engine.Object;

namespace Sightline.Game.UI.Hud;

/// <summary>
/// A column of the hero's running timed boosters (and invincibility / invisibility), each its icon and the whole
/// seconds left, newest last. Rows are clones of <see cref="rowTemplate"/> (children "Icon" and "Time"), kept for
/// reuse.
/// </summary>
public sealed class BoosterTimerDisplay : Behaviour
{
    public GameObject? rowTemplate;
    public float rowSpacing = 80f;

    private readonly List<Row> _rows = new();
    private readonly List<(string icon, float seconds)> _running = new();

    private sealed class Row
    {
        public GameObject? root;
        public RectTransform? rect;
        public Image? icon;
        public Text? time;
        public string iconName = "";
        /// <summary>
        /// Collect passes only times above zero, which round up to 1 or more, so -1 makes a new row
        /// write its first text.
        /// </summary>
        public int seconds = -1;
    }

    /// <summary>The icon name of a boosted attribute in the booster sprite map.</summary>
    public static string IconOf(string attribute) => attribute switch
    {
        Character.ATTRIBUTE_DAMAGE => "damage",
        Character.ATTRIBUTE_FIRE_RATE => "fire_rate",
        Character.ATTRIBUTE_SHOOT_RANGE => "range",
        Character.ATTRIBUTE_SPEED => "speed",
        Character.ATTRIBUTE_MAX_HEALTH => "max_health",
        _ => attribute,
    };

    /// <summary>What runs on a character now: icon names with their seconds left.</summary>
    public static void Collect(Character character, List<(string icon, float seconds)> into)
    {
        into.Clear();
        foreach (var b in character.timedBoosters)
        {
            if (b.duration > 0f)
                into.Add((IconOf(b.attribute), b.duration));
        }
        // These two come after the boosters, so when a booster ends they move up one index and
        // take over the row above, icon and text included.
        if (character.invincibleTimer > 0f)
            into.Add(("invincibility", character.invincibleTimer));
        if (character.invisibleTimer > 0f)
            into.Add(("invisibility", character.invisibleTimer));
    }

    protected override void Awake()
    {
        base.Awake();
        // The template only serves as the source of clones, so it must not show as a row itself.
        rowTemplate?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        var player = Game.Instance?.player;
        if (player == null || player.IsDead())
            _running.Clear();
        else
            Collect(player, _running);
        Show(_running);
    }

    public int ShownCount { get; private set; }

    public void Show(List<(string icon, float seconds)> running)
    {
        // The template check also ends the loop: without one no row can be added and the count
        // would never catch up.
        while (_rows.Count < running.Count && rowTemplate != null)
            _rows.Add(MakeRow());
        var shown = Math.Min(running.Count, _rows.Count);
        for (var i = 0; i < _rows.Count; i++)
        {
            var row = _rows[i];
            var on = i < shown;
            if (row.root != null && row.root.ActiveSelf != on)
                row.root.SetActive(on);
            if (!on)
                continue;
            var (icon, seconds) = running[i];
            // With the default spacing of 80, row 0 sits at y 0 and row 2 at -160.
            if (row.rect != null)
                row.rect.AnchoredPosition = new Vector2(0f, -i * rowSpacing);
            if (row.iconName != icon && row.icon != null)
            {
                row.iconName = icon;
                row.icon.Sprite = GameApplication.HasInstance ? GameApplication.Instance.GetBoosterSprite(icon) : null;
            }
            // Rounding up turns 2.1 into 3 and 0.2 into 1, so a running timer never reads 0.
            var whole = (int)MathF.Ceiling(seconds);
            if (whole != row.seconds && row.time != null)
            {
                // PERF: the text changes once a second, not every frame.
                row.seconds = whole;
                row.time.Value = whole.ToString(CultureInfo.InvariantCulture) + " s";
            }
        }
        ShownCount = shown;
    }

    private Row MakeRow()
    {
        var clone = Object.Instantiate(rowTemplate!, Transform);
        // Awake switched the template off, so the clone is turned on here.
        clone.SetActive(true);
        return new Row
        {
            root = clone,
            rect = clone.GetComponent<RectTransform>(),
            icon = clone.Transform.Find("Icon")?.GetComponent<Image>(),
            time = clone.Transform.Find("Time")?.GetComponent<Text>(),
        };
    }
}
