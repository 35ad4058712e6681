/*
 * Checks how UI components bind to values in the shared context tree: labels, toggles, fills and
 * timed lines find their node through the path components above them and redraw when its values
 * change. Tests write values through Root, build objects under an inactive screen with Child,
 * Label or MakeToggle, then call Show to activate it and bind. After that they change a value or a
 * path and read the result directly, mostly without another frame, because updates arrive at once.
 * The context is static, so it is reset before and after each test.
 */
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Contexts;
using Sightline.Game.UI.Bindings;
using Object = Sightline.Engine.Object;

namespace Sightline.Game.Tests.UI;

public sealed class BindingTests : IDisposable
{
    private readonly GameObject _screen;

    public BindingTests()
    {
        Runtime.Reset();
        Runtime.ThrowExceptions = true;
        Context.Reset();
        Context.Init();
        // Built inactive, so each component's settings are in place before its creation hook runs.
        _screen = new GameObject("Screen");
        _screen.SetActive(false);
    }

    public void Dispose()
    {
        Runtime.Reset();
        Context.Reset();
    }

    private static ContextMap Root => Context.Root;

    /// <summary>
    /// A null parent means the screen itself. A null path adds no path component, so the object
    /// takes the path of its ancestors, whereas an empty string does add one. The path is set
    /// through the field here, before activation; tests that change it later go through the Path
    /// property, which rebinds what lies below.
    /// </summary>
    private GameObject Child(GameObject? parent, string name, string? path = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent((parent ?? _screen).Transform, false);
        if (path != null)
            go.AddComponent<ContextPathComponent>().path = path;
        return go;
    }

    /// <summary>
    /// Adds the Text beside the label, since that is where the label draws and where Shown reads.
    /// With dynamic false the label reads its value once and keeps no binding.
    /// </summary>
    private static ContextTextLabel Label(GameObject go, string source, bool dynamic = true)
    {
        go.AddComponent<Text>();
        var label = go.AddComponent<ContextTextLabel>();
        label.sourceText = source;
        label.dynamicBind = dynamic;
        return label;
    }

    private static string Shown(ContextTextLabel label) => label.GetComponent<Text>()!.Value;

    /// <summary>
    /// Call this only after the components are set up: activation is what runs their creation hooks
    /// and first binding.
    /// </summary>
    private void Show()
    {
        _screen.SetActive(true);
        Runtime.Step(1f / 60f);
    }

    /// <summary>
    /// Inside "weapons", the path "pistol" gives "weapons.pistol", "/player" ignores the parent and
    /// keeps its slash, and a child without a path shares "weapons". The linked object sits outside
    /// that branch, yet its "damage" is joined to the path of the component it links to.
    /// </summary>
    [Fact]
    public void Paths_nest_along_the_hierarchy_and_absolute_or_linked_ones_take_their_own_parent()
    {
        var weapons = Child(null, "Weapons", "weapons");
        var nested = Label(Child(weapons, "Pistol", "pistol"), "");
        var absolute = Label(Child(weapons, "Player", "/player"), "");
        var plain = Label(Child(weapons, "Row"), "");
        var linkObject = Child(null, "Linked");
        var link = linkObject.AddComponent<ContextPathLinkComponent>();
        link.path = "damage";
        link.link = weapons.GetComponent<ContextPathComponent>();
        var linked = Label(Child(linkObject, "Value"), "");
        Show();

        Assert.Equal("weapons.pistol", nested.FullContextPath);
        Assert.Equal("/player", absolute.FullContextPath);
        Assert.Equal("weapons", plain.FullContextPath);
        Assert.Equal("weapons.damage", linked.FullContextPath);

        // A renamed parent must reach the linked label as well as the nested one, though the
        // linked one is not below it in the hierarchy.
        weapons.GetComponent<ContextPathComponent>()!.Path = "guns";
        Assert.Equal("guns.pistol", nested.FullContextPath);
        Assert.Equal("guns.damage", linked.FullContextPath);
    }

    [Fact]
    public void Setting_a_parent_path_rebinds_every_label_below_to_the_new_node()
    {
        Root["weapons.pistol.damage"] = 5;
        Root["weapons.rifle.damage"] = 9;
        var row = Child(null, "Row", "weapons.pistol");
        var label = Label(Child(row, "Damage"), "Damage [damage]");
        Show();
        Assert.Equal("Damage 5", Shown(label));

        row.GetComponent<ContextPathComponent>()!.Path = "weapons.rifle";
        Assert.Equal("Damage 9", Shown(label));
        // Writing to the old node shows that its binding was dropped; otherwise this change could
        // still redraw the label.
        Root["weapons.pistol.damage"] = 6;
        Assert.Equal("Damage 9", Shown(label));
        Root["weapons.rifle.damage"] = 10;
        Assert.Equal("Damage 10", Shown(label));
    }

    /// <summary>
    /// The language key serves only as a trigger: its value never appears in the text, but a change
    /// to it makes the label draw its source again.
    /// </summary>
    [Fact]
    public void The_language_text_binds_but_is_not_shown()
    {
        Root["s.lang_name"] = "English";
        Root["coins"] = 3;
        var label = Label(Child(null, "Coins"), "[coins]");
        label.language = "[/s.lang_name]";
        Show();
        Assert.Equal("3", Shown(label));

        // Overwriting the text by hand makes the redraw visible, as the coins value itself stays
        // at 3.
        label.GetComponent<Text>()!.Value = "stale";
        Root["s.lang_name"] = "Français";
        Assert.Equal("3", Shown(label));
    }

    /// <summary>
    /// The source "1" is taken as a fixed value and leaves no active bind. "[attack_move]" and the
    /// bare "attack_move" are both read as keys, resolved under "control", and so turn on when that
    /// value becomes 1.
    /// </summary>
    [Fact]
    public void A_toggle_with_a_constant_source_binds_nothing_and_a_keyed_one_follows_its_key()
    {
        Root["control.attack_move"] = 0;
        var control = Child(null, "Control", "control");
        var fixedOn = MakeToggle(Child(control, "Fixed"), "1");
        var follows = MakeToggle(Child(control, "AttackMove"), "[attack_move]");
        var bare = MakeToggle(Child(control, "Bare"), "attack_move");
        Show();

        Assert.True(fixedOn.GetComponent<Toggle>()!.IsOn);
        Assert.Equal(0, fixedOn.NumActiveBinds);
        Assert.False(follows.GetComponent<Toggle>()!.IsOn);
        Root["control.attack_move"] = 1;
        Assert.True(follows.GetComponent<Toggle>()!.IsOn);
        Assert.True(bare.GetComponent<Toggle>()!.IsOn);
        Root["control.attack_move"] = 2; // on means exactly 1
        Assert.False(follows.GetComponent<Toggle>()!.IsOn);
    }

    private static ContextToggle MakeToggle(GameObject go, string source)
    {
        // The Toggle has to be on the object for the tests to read IsOn from it, and it is added
        // ahead of the component that drives it.
        go.AddComponent<Image>();
        go.AddComponent<Toggle>();
        var toggle = go.AddComponent<ContextToggle>();
        toggle.sourceContext = source;
        toggle.dynamicBind = true;
        return toggle;
    }

    /// <summary>
    /// The bar starts at 0.5, so a result of 1, 0 or 0.4 can only come from the later write: 1.7 is
    /// cut to 1, -0.2 is raised to 0, and 0.4 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void A_fill_shows_its_bound_value_held_to_the_unit_range(float value, float shown)
    {
        Root["hud.progress"] = 0.5f;
        var go = Child(null, "Bar", "hud");
        var image = go.AddComponent<Image>();
        var fill = go.AddComponent<ContextImageFill>();
        fill.sourceContext = "[progress]";
        fill.dynamicBind = true;
        Show();
        Assert.Equal(0.5f, image.FillAmount);
        Root["hud.progress"] = value;
        Assert.Equal(shown, image.FillAmount, 5);
    }

    /// <summary>
    /// The line follows the sign of the duration: 8 shows it and -1 hides it. The damage booster's
    /// node exists, because its icon is set, but has no duration key, and that hides the line too.
    /// </summary>
    [Fact]
    public void A_timed_line_shows_only_for_a_booster_with_time_left_on_it()
    {
        Root["boosters.fire.duration"] = 8f;
        Root["boosters.damage.icon"] = "damage";
        var timed = Child(null, "Fire", "boosters.fire");
        var timedText = timed.AddComponent<Text>();
        var timedLine = timed.AddComponent<Sightline.Game.UI.Screens.ContextTimedLine>();
        timedLine.sourceContext = "[duration]";
        timedLine.dynamicBind = true;
        // A booster for the rest of the level has no duration at all.
        var whole = Child(null, "Damage", "boosters.damage");
        var wholeText = whole.AddComponent<Text>();
        var wholeLine = whole.AddComponent<Sightline.Game.UI.Screens.ContextTimedLine>();
        wholeLine.sourceContext = "[duration]";
        wholeLine.dynamicBind = true;
        Show();
        Assert.True(timedText.Enabled);
        Assert.False(wholeText.Enabled);
        Root["boosters.fire.duration"] = -1f;
        Assert.False(timedText.Enabled);
    }

    /// <summary>
    /// While the object is inactive the text keeps its old "1". Activating it again brings in the
    /// value written meanwhile, with no frame needed in between.
    /// </summary>
    [Fact]
    public void A_hidden_label_redraws_when_enabled_again_not_before()
    {
        Root["hp"] = 1;
        var go = Child(null, "Hp");
        var label = Label(go, "[hp]");
        Show();
        go.SetActive(false);
        Root["hp"] = 2;
        Assert.Equal("1", Shown(label));
        go.SetActive(true);
        Assert.Equal("2", Shown(label));
    }

    /// <summary>
    /// Nothing has been written under "stats" when the label first binds, so boundContext is null
    /// and the text stays as it was. Creating the node later does not wake the label;
    /// ForceFullRebind looks it up again, and from then on changes come through as usual.
    /// </summary>
    [Fact]
    public void A_label_on_a_missing_node_stays_unbound_until_a_full_rebind_finds_it()
    {
        var label = Label(Child(null, "Score", "stats"), "[score]");
        label.GetComponent<Text>()!.Value = "as made";
        Show();
        Assert.Null(label.boundContext);
        Assert.Equal("as made", Shown(label));

        Root["stats.score"] = 40;
        Assert.Equal("as made", Shown(label));
        label.ForceFullRebind();
        Assert.Equal("40", Shown(label));
        Root["stats.score"] = 41;
        Assert.Equal("41", Shown(label));
    }

    /// <summary>
    /// The static label shows 7 with no active binds, so writing 8 leaves it alone until
    /// SetDynamicBind(true) reads the value again at once. The other label removes only its own
    /// component: the drawn "7 left" stays on the Text.
    /// </summary>
    [Fact]
    public void A_static_label_reads_once_and_a_remove_after_bind_one_removes_itself()
    {
        Root["coins"] = 7;
        var once = Label(Child(null, "Once"), "[coins]", dynamic: false);
        var removed = Label(Child(null, "Removed"), "[coins] left", dynamic: false);
        removed.removeAfterBind = true;
        removed.dynamicBind = true; // removal wins over binding
        Show();
        Runtime.Step(1f / 60f);
        Assert.Equal("7", Shown(once));
        Assert.Equal(0, once.NumActiveBinds);
        Assert.Equal("7 left", Shown(removed));
        Assert.False(Object.Alive(removed));

        Root["coins"] = 8;
        Assert.Equal("7", Shown(once));
        once.SetDynamicBind(true);
        Assert.Equal("8", Shown(once));
    }

    /// <summary>
    /// The label's source is absolute, so its value comes from "player.hp", but it still hangs
    /// under Row as a child in the path tree. Destroying it has to undo both ties, which is why the
    /// bind count and parentContext are checked separately.
    /// </summary>
    [Fact]
    public void A_destroyed_label_drops_its_bindings_and_leaves_its_parent()
    {
        Root["player.hp"] = 1;
        var row = Child(null, "Row", "");
        var label = Label(Child(row, "Hp"), "[/player.hp]");
        Show();
        Assert.Equal(1, label.NumActiveBinds);
        Object.DestroyImmediate(label.GameObject);
        Assert.Equal(0, label.NumActiveBinds);
        Assert.Null(label.parentContext);
        Root["player.hp"] = 2; // nothing listens any more
        // A new path on Row rebinds its children, so a destroyed label still listed there would be
        // touched here.
        row.GetComponent<ContextPathComponent>()!.Path = "x";
    }

    /// <summary>
    /// GetText returns the template, not the drawn text. The new template is bound and drawn inside
    /// SetText: "[a]+[b]" with 1 and 2 shows "1+2", a joined string and not a sum.
    /// </summary>
    [Fact]
    public void SetText_changes_the_template_shown()
    {
        Root["a"] = 1;
        Root["b"] = 2;
        var label = Label(Child(null, "L"), "[a]");
        Show();
        label.SetText("[a]+[b]");
        Assert.Equal("[a]+[b]", label.GetText());
        Assert.Equal("1+2", Shown(label));
    }
}
