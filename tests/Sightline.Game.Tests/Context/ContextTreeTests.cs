/*
 * Checks reading, writing, converting and removing values through dotted paths in the data tree,
 * including the special keys of lists. Each test builds its nodes by writing to the root, which
 * creates missing maps on the way, and then reads them back through several accessors. The
 * accessors differ on purpose in what they answer: GetData gives leaf values, Exists gives only
 * maps and lists, and GetDataNode gives either kind of node.
 */
using Sightline.Game.Contexts;

namespace Sightline.Game.Tests.Contexts;

public sealed class ContextTreeTests : ContextTestBase
{
    [Fact]
    public void Reads_of_the_empty_path_of_maps_and_of_leaves()
    {
        Root["a.b"] = 1;
        var a = Root.Exists("a");

        // The empty path stands for the node itself. A named map, in contrast, reads as an empty
        // value, and its node has to be fetched with Exists or GetDataNode.
        Assert.Same(Root, Root.GetData("").AsObject);
        Assert.True(Root.GetData("a").IsEmpty);
        Assert.NotNull(a);
        Assert.Same(a, Root.GetDataNode("a"));
        Assert.Null(Root.Exists("a.b"));
        Assert.Equal(1, Root.GetData("a.b").AsInt);
        Assert.True(Root.GetData("a.b.c").IsEmpty); // reading past a leaf
        Assert.True(Root.GetData("missing.x").IsEmpty);
    }

    [Fact]
    public void A_leaf_keeps_its_kind_for_its_whole_life()
    {
        Root["x.y"] = 5;

        // The kind is fixed by the first write: text is refused even when it spells a number, and
        // the old value survives the exception.
        var error = Assert.Throws<ContextTypeMismatchException>(() => Root["x.y"] = "5");
        Assert.Contains("int", error.Message);
        Assert.Equal(5, Root.GetData("x.y").AsInt);

        Root["x.y"] = 7;
        Assert.Equal(7, Root.GetData("x.y").AsInt);
        Assert.IsType<ContextMap>(Root.GetDataNode("x"));
    }

    [Fact]
    public void A_write_through_a_leaf_is_dropped()
    {
        Root["x.y"] = 1;
        // "x.y" is an int and can't have children. The write neither throws nor turns the leaf
        // into a map, and Get does not create the path either.
        Root["x.y.z"] = 2;

        Assert.Equal(1, Root.GetData("x.y").AsInt);
        Assert.Null(Root.Exists("x.y"));
        Assert.Null(Root.Get("x.y.z"));
    }

    /// <summary>
    /// Fractions are cut toward zero, so "-2.9" reads as -2 and not -3. The last row shows that
    /// whole-number text is not read by way of float, which can't hold 16777217 and would give
    /// 16777216. The flag covers the int and the float read alike.
    /// </summary>
    public static TheoryData<object, bool, int, float, string> TypedReads => new()
    {
        // stored value, int read succeeds, int, float, string
        { "2.9", true, 2, 2.9f, "2.9" },
        { "-2.9", true, -2, -2.9f, "-2.9" },
        { "abc", false, 0, 0f, "abc" },
        { -2.5f, true, -2, -2.5f, "-2.5" },
        { 1f, true, 1, 1f, "1" },
        { 0.5f, true, 0, 0.5f, "0.5" },
        { 42, true, 42, 42f, "42" },
        { "16777217", true, 16777217, 16777216f, "16777217" },
    };

    [Theory]
    [MemberData(nameof(TypedReads))]
    public void Typed_reads_convert_between_kinds(object stored, bool intOk, int asInt, float asFloat, string asString)
    {
        Root["k.v"] = ContextVariant.FromObject(stored);

        Assert.Equal(intOk, Root.TryGetValue("k.v", out int i));
        // Checked for failed reads too: "abc" leaves 0 in the out value.
        Assert.Equal(asInt, i);
        Assert.Equal(intOk, Root.TryGetValue("k.v", out float f));
        Assert.Equal(asFloat, f);
        Assert.True(Root.TryGetValue("k.v", out string s));
        Assert.Equal(asString, s);
    }

    [Fact]
    public void Number_text_ignores_the_machine_regional_settings()
    {
        // German settings use the comma for decimals and the point for groups, so parsing "2.5" by
        // them could give 25.
        CultureScope.Run("de-DE", () =>
        {
            Root["p.speed"] = "2.5";
            Root["p.scale"] = 0.75f;

            Assert.Equal(2.5f, Root.GetValueOrElse("p.speed", 0f));
            Assert.Equal("0.75", Root.GetValueOrElse("p.scale", ""));
            Assert.Equal(2, Root.GetValueOrElse("p.speed", 0));
        });
    }

    [Fact]
    public void Defaults_answer_missing_keys_and_other_kinds()
    {
        Root["obj"] = true;

        Assert.Equal(60, Root.GetValueOrElse("fps", 60));
        // A key that exists but holds a bool gives the default just as a missing one does.
        Assert.Equal(60, Root.GetValueOrElse("obj", 60));
        Assert.Equal("x", Root.GetNonEmptyStringOrElse("obj", "x"));
        Root["name"] = "";
        Assert.Equal("x", Root.GetNonEmptyStringOrElse("name", "x"));
    }

    [Fact]
    public void A_leading_slash_reads_and_writes_at_the_root_from_any_node()
    {
        Root["lang"] = "DE";
        // Get creates the maps on the way, so the slash is tried from three levels down.
        var deep = Root.Get("a.b.c")!;

        Assert.Equal("DE", deep.GetData("/lang").AsString);
        Assert.Equal("DE", Context.Scratch.GetValueOrElse("/lang", ""));
        Assert.Same(Root, deep.Exists("/"));

        deep["/coin_count"] = 3;
        Assert.Equal(3, Root.GetData("coin_count").AsInt);
    }

    [Fact]
    public void Lists_understand_indices_count_new_and_clear()
    {
        var list = (ContextList)Root.Get("items", () => new ContextList("items"))!;
        for (var i = 0; i < 3; i++)
            Root["items.new"] = i * 10;

        Assert.Equal(3, Root.GetValueOrElse("items.count", -1));
        Assert.Equal("3", Root.GetValueOrElse("items.count", ""));
        // The count is computed, not stored as an element: GetData finds nothing under it, while
        // the raw and typed reads answer 3.
        Assert.True(Root.GetData("items.count").IsEmpty);
        Assert.Equal(3, Root.GetRawValue("items.count").AsInt);
        Assert.Equal(new[] { "0", "1", "2" }, list.Keys);

        // With three elements, index 3 equals the count and appends. Index 5 is then beyond the
        // count of 4 and is ignored, and index 1 replaces 10 by 11.
        list.AddNodeValue("3", new ContextInt("", 30));
        list.AddNodeValue("5", new ContextInt("", 50));
        list.AddNodeValue("1", new ContextInt("", 11));
        Assert.Equal(new[] { 0, 11, 20, 30 }, list.GetValueIterator().Select(v => v.AsInt));

        Root["items.2"] = 22;
        Assert.Equal(22, Root.GetData("items.2").AsInt);
        Assert.Throws<FormatException>(() => Root["items.first"] = 1);

        // "clear" acts as a command on the list: the elements go, the list stays.
        Root.ClearData("items.clear");
        Assert.Equal(0, list.ListCount);
    }

    [Fact]
    public void New_on_a_list_path_appends_a_map()
    {
        Root.Get("rows", () => new ContextList("rows"));

        Root["rows.new.name"] = "a";
        // Each pass through "new" appends another map, so this name lands in "rows.1" and does not
        // overwrite the first.
        Root["rows.new.name"] = "b";

        Assert.Equal("b", Root.GetData("rows.1.name").AsString);
        Assert.Equal(2, Root.GetValueOrElse("rows.count", 0));
    }

    [Fact]
    public void New_distinct_adds_only_values_not_yet_in_the_list()
    {
        var list = (ContextList)Root.Get("tags", () => new ContextList("tags"))!;

        Root["tags.new_distinct"] = "gun";
        Root["tags.new_distinct"] = "gun";
        Root["tags.new_distinct"] = 1;
        // 1 and 1f differ in kind and so count as distinct: "gun", 1 and 1f make three elements.
        Root["tags.new_distinct"] = 1f;

        Assert.Equal(3, list.ListCount);
        list.RemoveValue("gun");
        Assert.Equal(2, list.ListCount);
    }

    [Fact]
    public void Maps_keep_the_order_of_first_insertion()
    {
        Root["m.b"] = 1;
        Root["m.a"] = 2;
        Root["m.c"] = 3;
        // Swapping the node may change the kind, which a plain write may not. The key keeps its
        // second place.
        Root.Exists("m")!.AddNodeValue("a", new ContextString("a", "replaced"));

        Assert.Equal(new[] { "b", "a", "c" }, Root.Exists("m")!.Keys);
        Assert.Equal("replaced", Root.GetData("m.a").AsString);
    }

    [Fact]
    public void Keys_and_texts_written_into_the_tree_are_not_kept_for_the_life_of_the_process()
    {
        // Fresh strings each time, as a reloaded language file gives: interned ones would never be freed.
        string Fresh(string what) => what + Guid.NewGuid().ToString("N");
        var (map, leaf, text, updated) = (Fresh("map"), Fresh("leaf"), Fresh("text"), Fresh("updated"));
        Root[map + "." + leaf] = text;
        Root[map + "." + leaf] = updated;
        // Writes a leaf without a path. Its key is not kept in a variable, so the last check goes
        // through the map's own keys.
        Root.GetDataNode(map)!.GetContext()!.SetLeaf(Fresh("direct"), ContextVariant.FromString(Fresh("value")));

        Assert.Equal(updated, Root.GetData(map + "." + leaf).AsString);
        foreach (var s in new[] { map, leaf, text, updated })
            Assert.Null(string.IsInterned(s));
        Assert.All(((ContextMap)Root.GetDataNode(map)!).data.Keys, k => Assert.Null(string.IsInterned(k)));
    }

    [Fact]
    public void Removal_by_path_leaves_held_nodes_valid()
    {
        Root["a.b.c"] = 1;
        // Held before the removal: clearing the path detaches the node from its parent but leaves
        // its content readable.
        var b = Root.Exists("a.b")!;

        Root.ClearData("a.b");

        Assert.Null(Root.Exists("a.b"));
        Assert.Equal(1, b.GetData("c").AsInt);
    }
}
