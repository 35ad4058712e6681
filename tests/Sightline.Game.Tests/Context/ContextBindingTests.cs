/*
 * Checks how listeners attach to values in the data tree through placeholder templates, and when
 * they are told to update or to rebuild. Most tests store a value, bind a RecordingBindable
 * through BindTemplate, write again and compare its counters. The value has to exist before the
 * binding, because a missing key registers nothing. The tests work on one static tree, which the
 * base class resets around each test, so keys such as "hp" can be reused. Several tests also look
 * inside the bound leaf, since the counters alone would not show a stale or doubled registration.
 */
using Sightline.Game.Contexts;

namespace Sightline.Game.Tests.Contexts;

public sealed class ContextBindingTests : ContextTestBase
{
    /// <summary>
    /// Passes a null array each time, so a call adds registrations and never hands over earlier
    /// ones. A test that unbinds later must keep the returned array. The result stays null when the
    /// template has nothing that can be bound.
    /// </summary>
    private static IContextBind[]? BindTemplate(IContextBindable listener, string template, Context? parent = null, string path = "")
    {
        IContextBind[]? binds = null;
        Context.SetContextBinds(ref binds, listener, parent, path, template);
        return binds;
    }

    [Fact]
    public void A_bound_label_hears_each_change_once_and_nothing_for_the_same_value()
    {
        Root["coin_count"] = 0;
        var label = new RecordingBindable();
        var binds = BindTemplate(label, "[coin_count] coins");

        Root["coin_count"] = 5;
        Assert.Equal(1, label.Updates);
        Root["coin_count"] = 5;
        Assert.Equal(1, label.Updates);

        // Takes the array by reference and sets it to null, so the caller can't release the same
        // registrations twice.
        Context.RemoveContextBinds(ref binds, label);
        Root["coin_count"] = 6;
        Assert.Equal(1, label.Updates);
        Assert.Null(binds);
        Assert.IsType<ContextBoundInt>(Root.GetDataNode("coin_count")); // stays bound after the last listener left
    }

    [Fact]
    public void A_listener_that_leaves_during_the_pass_is_removed_at_its_end()
    {
        Root["hp"] = 1;
        IContextBind[]? selfBinds = null;
        var leaving = new RecordingBindable();
        var other = new RecordingBindable();
        // The lambda captures the variable, not its present null: by the time an update runs, the
        // next statement has filled it.
        leaving.OnUpdate = () => Context.RemoveContextBinds(ref selfBinds, leaving);
        selfBinds = BindTemplate(leaving, "[hp]");
        BindTemplate(other, "[hp]");

        // The first write reaches both listeners, and one of them leaves. The second reaches only
        // the other, which gives the counts 1 and 2.
        Root["hp"] = 2;
        Root["hp"] = 3;

        Assert.Equal(1, leaving.Updates);
        Assert.Equal(2, other.Updates);
        var leaf = (ContextBoundInt)Root.GetDataNode("hp")!;
        Assert.Equal(new IContextBindable[] { other }, leaf.bindings!);
    }

    [Fact]
    public void A_listener_that_unbinds_and_binds_again_during_the_pass_stays_bound()
    {
        Root["hp"] = 1;
        IContextBind[]? selfBinds = null;
        var rebinding = new RecordingBindable();
        rebinding.OnUpdate = () =>
        {
            // Leaving and joining inside one callback must not let the clean-up at the end of the
            // pass take away the new registration.
            Context.RemoveContextBinds(ref selfBinds, rebinding);
            selfBinds = BindTemplate(rebinding, "[hp]");
        };
        selfBinds = BindTemplate(rebinding, "[hp]");
        BindTemplate(new RecordingBindable(), "[hp]");

        Root["hp"] = 2;
        Root["hp"] = 3;

        Assert.Equal(2, rebinding.Updates);
        var leaf = (ContextBoundInt)Root.GetDataNode("hp")!;
        // Exactly one entry: none would mean the renewed binding was lost, two would mean double
        // updates later.
        Assert.Single(leaf.bindings!, b => ReferenceEquals(b, rebinding));
    }

    [Fact]
    public void A_listener_added_during_the_pass_is_told_at_once_and_stays()
    {
        Root["hp"] = 1;
        var late = new RecordingBindable();
        var first = new RecordingBindable();
        first.OnUpdate = () =>
        {
            // Without this guard the second write would bind the late listener again and blur its
            // count.
            if (first.Updates == 1)
                BindTemplate(late, "[hp]");
        };
        BindTemplate(first, "[hp]");

        Root["hp"] = 2;
        Assert.Equal(1, late.Updates);
        Root["hp"] = 3;
        Assert.Equal(2, late.Updates);
        Assert.Equal(2, first.Updates);
    }

    [Fact]
    public void A_write_during_the_pass_does_not_notify_again()
    {
        Root["hp"] = 1;
        var writer = new RecordingBindable();
        // 100 differs from the 2 being announced, so this is a real change: it is stored, but the
        // running pass does not start another one.
        writer.OnUpdate = () => Root["hp"] = 100;
        BindTemplate(writer, "[hp]");

        Root["hp"] = 2;

        Assert.Equal(1, writer.Updates);
        Assert.Equal(100, Root.GetData("hp").AsInt);
    }

    [Fact]
    public void A_rebuild_asked_during_the_pass_runs_once_after_it()
    {
        Root["hp"] = 1;
        var asker = new RecordingBindable();
        var other = new RecordingBindable();
        // A function rather than a value: the node is still a plain int leaf here and turns into
        // the bound type only with the first binding, so casting now would fail.
        var leaf = () => (ContextBoundInt)Root.GetDataNode("hp")!;
        asker.OnUpdate = () =>
        {
            leaf().TriggerRebind();
            leaf().TriggerRebind();
        };
        // Runs within the pass, so a rebuild that did not wait for the end would fail here, and
        // the failure would surface through the write below.
        other.OnUpdate = () => Assert.Equal(0, other.Rebuilds);
        BindTemplate(asker, "[hp]");
        BindTemplate(other, "[hp]");

        Root["hp"] = 2;

        Assert.Equal((1, 1), (asker.Rebuilds, other.Rebuilds));
        Assert.Null(leaf().bindings); // detached: the listeners bind again through their rebuild
        Assert.False(leaf().needRebind);
    }

    [Fact]
    public void A_failing_listener_reaches_the_writer_and_leaves_the_leaf_usable()
    {
        Root["hp"] = 1;
        var failing = new RecordingBindable { OnUpdate = () => throw new InvalidOperationException("boom") };
        BindTemplate(failing, "[hp]");

        Assert.Throws<InvalidOperationException>(() => Root["hp"] = 2);

        var leaf = (ContextBoundInt)Root.GetDataNode("hp")!;
        // The flag has to be cleared even when a listener throws, and the new value is already
        // stored by then. Updates is counted before the exception, so the failed call and the
        // later good one make 2.
        Assert.False(leaf.updatingBind);
        Assert.Equal(2, leaf.data);
        failing.OnUpdate = null;
        Root["hp"] = 3;
        Assert.Equal(2, failing.Updates);
    }

    [Fact]
    public void Only_the_inner_key_of_a_nested_placeholder_is_bound()
    {
        Root["weapon_type"] = "pistol";
        Root["names.pistol"] = "Pistol";
        var label = new RecordingBindable();

        // The inner key yields "pistol", which makes the outer key "names.pistol". Only the inner
        // leaf becomes a bound type, so a later change of the name itself would not reach the
        // label.
        var binds = BindTemplate(label, "[names.[weapon_type]]");

        Assert.Single(binds!);
        Assert.IsType<ContextBoundString>(Root.GetDataNode("weapon_type"));
        Assert.IsType<ContextString>(Root.GetDataNode("names.pistol"));
    }

    [Theory]
    [InlineData("[/coin_count:,] coins")]  // a leaf right under the root, from a view deeper in the tree
    [InlineData("[/wallet.coins]")]
    public void An_absolute_key_binds_from_any_node(string template)
    {
        Root["coin_count"] = 0;
        Root["wallet.coins"] = 0;
        // Creates the "view" map, so the binding starts from a node below the root.
        Root["view.title"] = "x";
        var label = new RecordingBindable();

        BindTemplate(label, template, Root, "view");
        // Both values change, but each template names one of them: a count of 1 shows that the
        // label hears its own leaf and not the other.
        Root["coin_count"] = 40;
        Root["wallet.coins"] = 40;

        Assert.Equal(1, label.Updates);
    }

    [Fact]
    public void A_redirect_binds_in_the_map_it_names()
    {
        Root["player.maxHealth"] = 100;
        Root["view.maxHealth"] = 1;
        var label = new RecordingBindable();

        // Both maps hold the key. The part after @ decides, so the leaf in "view" stays a plain
        // one although the binding starts there.
        BindTemplate(label, "[maxHealth@/player:,]", Root, "view");

        Assert.IsType<ContextBoundInt>(Root.GetDataNode("player.maxHealth"));
        Assert.IsType<ContextInt>(Root.GetDataNode("view.maxHealth"));
        Root["player.maxHealth"] = 150;
        Assert.Equal(1, label.Updates);
    }

    [Fact]
    public void Placeholders_inside_bound_texts_are_bound_too()
    {
        Root["s.COIN_EARNED"] = "You earned [/scratch.coin_earned:,] coins";
        Context.Scratch["coin_earned"] = 0;
        var label = new RecordingBindable();

        var binds = BindTemplate(label, "[/s.COIN_EARNED]", Context.Scratch);

        // One registration is for the text leaf and one for the number named inside the text; the
        // second lets the label follow the coin count.
        Assert.Equal(2, binds!.Length);
        Context.Scratch["coin_earned"] = 1250;
        Assert.Equal(1, label.Updates);
    }

    [Fact]
    public void A_bound_int_leaf_refuses_a_string_like_a_plain_one()
    {
        Root["hp"] = 10;
        BindTemplate(new RecordingBindable(), "[hp]");

        Assert.Throws<ContextTypeMismatchException>(() => Root["hp"] = "10");
        Assert.Equal(10, Root.GetData("hp").AsInt);
        Assert.Equal(10f, Root.GetValueOrElse("hp", 0f));
    }

    [Fact]
    public void Maps_and_missing_keys_register_nothing()
    {
        Root["player.hp"] = 1;
        var label = new RecordingBindable();

        // A map has no value to listen to, and "later" does not exist yet. No registration waits
        // for it, so creating it afterwards tells nobody.
        Assert.Null(BindTemplate(label, "[player] [later]"));

        Root["later"] = 1;
        Assert.Equal(0, label.Updates);
    }

    [Fact]
    public void Lists_ask_their_listeners_to_rebuild_on_structural_changes()
    {
        var list = (ContextList)Root.Get("items", () => new ContextList("items"))!;
        Root["items.new"] = "a";
        Root["items.new"] = "b";
        var view = new RecordingBindable();
        IContextBind[]? binds = null;
        // A rebuild detaches the listeners, so the view must bind again here or it would miss the
        // next structural change.
        view.OnRebuild = () => Context.SetContextBinds(ref binds, view, Root, "", "[items]");
        // Calling the delegate directly binds without raising Rebuilds, so the 3 below stands for
        // the three list changes alone. Sort counts too, although only "b" is left and no order
        // changes.
        view.OnRebuild();

        list.RemoveKey("0");
        list.Sort((x, y) => string.CompareOrdinal(x.AsString, y.AsString));
        list.RemoveValue("b");

        Assert.Equal(3, view.Rebuilds);
    }

    [Fact]
    public void Binding_twice_to_a_list_element_does_not_rebuild_forever()
    {
        Root.Get("items", () => new ContextList("items"));
        Root["items.new"] = 1;
        var a = new RecordingBindable();
        var b = new RecordingBindable();
        IContextBind[]? bindsA = null;
        a.OnRebuild = () => Context.SetContextBinds(ref bindsA, a, Root, "", "[items.0]");
        a.OnRebuild();

        // Replacing a list element asks its listeners to rebuild. If the second binding replaced
        // the already bound leaf, the first listener would bind again, replace it again, and so on
        // without end.
        BindTemplate(b, "[items.0]");
        Root["items.0"] = 2;

        Assert.Equal((1, 1), (a.Updates, b.Updates));
        Assert.Equal(0, a.Rebuilds);
    }

    [Fact]
    public void Replacing_a_bound_list_element_asks_its_listeners_to_rebuild()
    {
        Root.Get("items", () => new ContextList("items"));
        Root["items.new"] = 1;
        var view = new RecordingBindable();
        BindTemplate(view, "[items.0]");

        // Puts another node in the slot instead of writing a value into the present one, so the
        // listener needs a rebuild, not an update.
        Root.Exists("items")!.AddNodeValue("0", new ContextInt("0", 9));

        Assert.Equal(1, view.Rebuilds);
    }

    [Fact]
    public void Listener_lists_go_back_to_the_pool()
    {
        Root["hp"] = 1;
        var label = new RecordingBindable();
        var binds = BindTemplate(label, "[hp]");
        // The pool is static and may hold lists from other tests, so only differences from this
        // count are compared.
        var pooled = ContextBoundValueUtils.bindingListPool.Count;

        Context.RemoveContextBinds(ref binds, label);
        Assert.Equal(pooled + 1, ContextBoundValueUtils.bindingListPool.Count);
        BindTemplate(label, "[hp]");
        Assert.Equal(pooled, ContextBoundValueUtils.bindingListPool.Count);
    }

    /// <summary>
    /// Supplies its own template, which RecreateBinds uses to register it.
    /// </summary>
    private sealed class HealthLabel : ContextBindable
    {
        public int Updates;
        public override string GetBindString() => "[hp]";
        public override void UpdateBind() => Updates++;
    }

    [Fact]
    public void A_disposed_bindable_hears_nothing_more_and_does_not_rebuild()
    {
        Root["hp"] = 1;
        var label = new HealthLabel();
        label.RecreateBinds();

        Root["hp"] = 2;
        label.Dispose();
        Root["hp"] = 3;
        // Binding again after disposal must have no effect: of the values 2, 3 and 4 only the
        // first is heard.
        label.RecreateBinds();
        Root["hp"] = 4;

        Assert.Equal(1, label.Updates);
        Assert.True(Disposable.IsNullOrDisposed(label));
    }
}
