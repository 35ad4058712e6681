/*
 * Checks how JSON files become template objects and records, and how templates become live
 * objects. The constructor writes a robot template that uses many kinds of field, and most tests
 * load it through Resources, which returns a cached instance for a repeated path. Instantiate then
 * copies the tree, pointing references inside it at the copy and leaving references to assets
 * alone. The failure tests write a bad file and look for the asset, the place and the problem in
 * the exception.
 */
using System.Numerics;
using Sightline.Engine.Tests.Runtime;

namespace Sightline.Engine.Tests.Templates;

public class TemplateTests : WorldTest
{
    /// <summary>
    /// The full type name, put into the JSON by interpolation. The robot's hand uses the short name
    /// instead, so both ways of finding a type are covered.
    /// </summary>
    private const string Gadget = "Sightline.Engine.Tests.Templates.Gadget";

    public TemplateTests()
    {
        // The mood is in lower case here and capitalised in the robot; both must bind to the same
        // enum value.
        WriteAsset("Data/settings", """{ "$type": "Settings", "volume": 0.5, "mood": "angry" }""");
        WriteAsset("Prefabs/Bullet", """{ "name": "Bullet", "layer": 4 }""");
        // Two dollar signs make single braces plain JSON, and only double braces insert a value.
        // The references cover each path form: Arm/Hand downward, a dot for the object itself,
        // /Robot/Arm from the root, and ../.. upward. The settings and the bullet are files of
        // their own, so they must be written before the robot is loaded.
        WriteAsset("Prefabs/Robot", $$"""
            { "name": "Robot", "tag": "Enemy", "layer": 7, "position": [1, 2, 3], "rotation": [0, 90, 0],
              "components": [ { "type": "{{Gadget}}", "fields": {
                  "count": 3, "speed": 1.5, "label": "bot", "flag": true, "mood": "Angry",
                  "offset": [1, 0, -1], "turn": [0, 180, 0], "tint": "#FF000080",
                  "numbers": [1, 2], "points": [[1, 2], [3, 4]], "table": { "a": 1 },
                  "stats": { "hp": 10, "tags": ["x"] },
                  "target": { "$ref": "Arm/Hand" }, "anchor": { "$ref": "Arm" }, "partner": { "$ref": "Arm/Hand" },
                  "spawned": [ { "$ref": "." }, { "$ref": "/Robot/Arm" } ],
                  "settings": { "$asset": "Data/settings" }, "prefab": "Prefabs/Bullet",
                  "ratio": 0.25, "_secret": 42 } } ],
              "children": [ { "name": "Arm", "position": [0, 1, 0],
                  "children": [ { "name": "Hand", "active": true,
                      "components": [ { "type": "Gadget", "enabled": false, "fields": { "partner": { "$ref": "../.." } } } ] } ] } ] }
            """);
    }

    [Fact]
    public void Template_fields_bind_every_kind_of_value()
    {
        var template = Resources.Load<GameObject>("Prefabs/Robot")!;
        Assert.True(template.IsTemplate);
        Assert.False(template.ActiveInHierarchy);
        var g = template.GetComponent<Gadget>()!;
        Assert.Equal(-1, g.awakeSawChildren); // templates run no hooks
        Assert.Equal((3, 1.5f, "bot", true, Mood.Angry), (g.count, g.speed, g.label, g.flag, g.mood));
        Assert.Equal(new Vector3(1, 0, -1), g.offset);
        // Rotations are written as Euler angles in degrees but stored as quaternions, so the angle
        // is compared after converting back, with rounding.
        Assert.Equal(180f, Quat.ToEuler(g.turn).Y, 3);
        // The fourth hex pair is alpha: 0x80 is 128, or about 0.502 of 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), g.tint);
        Assert.Equal(new[] { 1, 2 }, g.numbers);
        Assert.Equal(new[] { new Vector2(1, 2), new Vector2(3, 4) }, g.points);
        // The table, lists and nested object show that binding goes into containers and not just
        // flat fields.
        Assert.Equal(1, g.table["a"]);
        Assert.Equal((10, "x"), (g.stats.hp, g.stats.tags.Single()));
        Assert.Equal((0.25f, 42), (g.Ratio, g.Secret));
        Assert.Equal(0.5f, g.settings!.volume);
        Assert.Equal(Mood.Angry, g.settings.mood);
        Assert.Equal("Bullet", g.prefab!.Name);
        Assert.Equal((7, "Enemy"), (template.Layer, template.Tag));
        Assert.Equal(90f, template.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void Instantiate_repoints_internal_references_and_keeps_asset_references()
    {
        var template = Resources.Load<GameObject>("Prefabs/Robot")!;
        // The pose given here replaces the template's own position (1, 2, 3) and its 90 degree
        // turn.
        var clone = Object.Instantiate(template, new Vector3(5, 0, 5), Quaternion.Identity);
        var g = clone.GetComponent<Gadget>()!;
        var hand = clone.Transform.Find("Arm/Hand")!;

        Assert.Equal("Robot", clone.Name);
        // Identity is what matters here: a reference still aimed at the template would have equal
        // values but be a different object.
        Assert.Same(hand.GameObject, g.target);
        Assert.Same(clone.Transform.Find("Arm"), g.anchor);
        Assert.Same(hand.GetComponent<Gadget>(), g.partner);
        // From the hand, ../.. climbs over Arm to the robot, so the two gadgets refer to each
        // other. Copying has to cope with that loop.
        Assert.Same(g, hand.GetComponent<Gadget>()!.partner);
        Assert.Equal(new[] { clone, clone.Transform.Find("Arm")!.GameObject }, g.spawned);
        // Settings and prefab are assets, so the clone shares them. Stats and points belong to the
        // object, so sharing them would let one clone change another.
        Assert.Same(template.GetComponent<Gadget>()!.settings, g.settings);
        Assert.Same(template.GetComponent<Gadget>()!.prefab, g.prefab);
        Assert.NotSame(template.GetComponent<Gadget>()!.stats, g.stats);
        Assert.NotSame(template.GetComponent<Gadget>()!.points, g.points);
        Assert.False(hand.GetComponent<Gadget>()!.Enabled);
        // The arm adds (0, 1, 0) to the given (5, 0, 5), and the hand has no offset of its own.
        Assert.Equal(new Vector3(5, 1, 5), hand.Position);
        Assert.Equal(1, g.awakeSawChildren); // the whole tree was active before the first Awake
        Assert.True(clone.ActiveInHierarchy);
        Assert.Equal("Untitled", clone.Scene!.Name);

        // Cloning a live object works the same, and the original stays as it was.
        g.count = 9;
        g.scratch = 5;
        // Instantiating a component copies its whole object and returns the matching component of
        // the copy. The changed count is carried over, but scratch goes back to 0, so not all
        // state is copied.
        var second = Object.Instantiate(g);
        Assert.Equal(9, second.count);
        Assert.Equal(0, second.scratch);
        // References of a live object are repointed too, just as for a template.
        Assert.Same(second.GameObject.Transform.Find("Arm/Hand")!.GameObject, second.target);
    }

    [Fact]
    public void Instantiate_under_a_parent_keeps_local_values_unless_a_pose_is_given()
    {
        var template = Resources.Load<GameObject>("Prefabs/Robot")!;
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        // The parent is both moved and turned, so mixing up local and world values would change
        // the result.
        parent.Transform.Yaw = 90f;

        var local = Object.Instantiate(template, parent.Transform);
        // Without a pose the template's numbers are taken as local, so the object lands relative
        // to the parent.
        Assert.Equal(new Vector3(1, 2, 3), local.Transform.LocalPosition);
        Assert.Same(parent.Transform, local.Transform.Parent);

        // A given pose is in world space, even with a parent. It has to be converted into the
        // turned parent's space, hence the small tolerance in the checks.
        var posed = Object.Instantiate(template, parent.Transform, new Vector3(0, 0, 7), Quaternion.Identity);
        AssertClose(new Vector3(0, 0, 7), posed.Transform.Position);
        Assert.Equal(0f, posed.Transform.Yaw, 3);
    }

    [Fact]
    public void Templates_load_once_and_nest_inside_scenes()
    {
        Assert.Same(Resources.Load<GameObject>("Prefabs/Robot"), Resources.Load<GameObject>("Prefabs/Robot"));
        // Asking under the base type must find the same cached record, or two holders of the
        // settings could drift apart.
        Assert.Same(Resources.Load<Settings>("Data/settings"), Resources.Load<ScriptableObject>("Data/settings"));
        // A missing file gives null, while a broken one throws.
        Assert.Null(Resources.Load<GameObject>("Prefabs/Missing"));

        // The scene entry names a template and then overrides parts of it. Its gadget entry must
        // merge into the one the template brings, not add a second.
        WriteAsset("Scenes/Arena", $$"""
            { "objects": [ { "template": "Prefabs/Robot", "name": "Boss", "position": [0, 0, 9],
                             "components": [ { "type": "{{Gadget}}", "fields": { "count": 100 } } ] } ] }
            """);
        SceneManager.LoadSceneAsync("Arena", LoadSceneMode.Additive);
        // Loading is spread over frames: the scene is read in one step and its objects are built
        // in the next.
        Step(2);
        var boss = GameObject.Find("Boss")!;
        var g = boss.GetComponent<Gadget>()!;
        // Only count was overridden, so the label still comes from the template.
        Assert.Equal((100, "bot"), (g.count, g.label));
        Assert.Single(boss.GetComponents<Gadget>());
        Assert.Same(boss.Transform.Find("Arm/Hand")!.GameObject, g.target);
        Assert.Equal(new Vector3(0, 0, 9), boss.Transform.Position);
    }

    /// <summary>
    /// Each row holds the JSON, a piece of the expected problem text and a piece of the expected
    /// place. The bad part is kept to one per row, so the message can be tied to it.
    /// </summary>
    public static TheoryData<string, string, string> BrokenTemplates => new()
    {
        { """{ "name": "X", """, "not valid JSON", "" },
        { """{ "name": "X", "colour": 1 }""", "unknown key 'colour'", "" },
        { """{ "name": "X", "components": [ { "type": "NoSuchType" } ] }""", "no type named 'NoSuchType'", "components[0]" },
        { """{ "name": "X", "components": [ { "type": "System.String" } ] }""", "not a component", "components[0]" },
        { $$"""{ "name": "X", "components": [ { "type": "{{Gadget}}", "fields": { "cuont": 1 } } ] }""", "'cuont' is not a field", "Gadget" },
        { $$"""{ "name": "X", "components": [ { "type": "{{Gadget}}", "fields": { "count": "three" } } ] }""", "expected a Int32", "fields.count" },
        { $$"""{ "name": "X", "components": [ { "type": "{{Gadget}}", "fields": { "count": 1.5 } } ] }""", "expected a Int32", "fields.count" },
        { $$"""{ "name": "X", "components": [ { "type": "{{Gadget}}", "fields": { "mood": "Sleepy" } } ] }""", "'Sleepy' is not one of Calm, Angry", "fields.mood" },
        { $$"""{ "name": "X", "components": [ { "type": "{{Gadget}}", "fields": { "offset": [1, 2] } } ] }""", "array of 3 numbers", "fields.offset" },
        { $$"""{ "name": "X", "components": [ { "type": "{{Gadget}}", "fields": { "target": { "$ref": "Nope" } } } ] }""", "no object at path 'Nope'", "fields.target" },
        { $$"""{ "name": "X", "components": [ { "type": "{{Gadget}}", "fields": { "partner": { "$ref": "C" } } } ], "children": [ { "name": "C" } ] }""", "'C' (path 'C') has no Gadget", "fields.partner" },
        { $$"""{ "name": "X", "components": [ { "type": "{{Gadget}}", "fields": { "settings": { "$asset": "Data/none" } } } ] }""", "no Settings asset \"Data/none\"", "fields.settings" },
        { """{ "name": "X", "layer": 40 }""", "0..31", "layer" },
        { """{ "name": "X", "template": "Prefabs/Missing" }""", "no template \"Prefabs/Missing\"", "template" },
        { """{ "objects": [ { "name": "A" }, { "name": "B" } ] }""", "one top-level object", "" },
        { """{ "name": "X", "components": [ { "type": "" } ] }""", "no type named ''", "type" },
        { """{ "name": "X", "components": [ { "type": "A, B[" } ] }""", "no type named", "type" },
    };

    [Theory]
    [MemberData(nameof(BrokenTemplates))]
    public void Broken_templates_fail_naming_the_asset_and_the_place(string json, string problem, string where)
    {
        WriteAsset("Prefabs/Broken", json);
        // Throws accepts this exact exception type only, so a raw JSON or cast error escaping the
        // loader would fail the test.
        var e = Assert.Throws<TemplateException>(() => Resources.Load<GameObject>("Prefabs/Broken"));
        Assert.Equal("Prefabs/Broken", e.Asset);
        Assert.Contains(problem, e.Message);
        Assert.Contains(where, e.Message);
    }

    [Fact]
    public void A_long_name_is_kept_whole_on_its_object_but_not_copied_into_every_child_it_holds()
    {
        // Characters take two bytes in memory, so one copy of this name costs about 200 KB.
        var name = new string('U', 100_000);
        var children = string.Join(",", Enumerable.Range(0, 300).Select(i => $$"""{ "name": "c{{i}}", "position": [0, 0, 0], "components": [ { "type": "{{Gadget}}" } ] }"""));
        WriteAsset("Prefabs/Long", $$"""{ "name": "{{name}}", "children": [ {{children}} ] }""");
        // Read after the JSON was built and written, so the test's own strings are not counted.
        // The counter covers this thread only, which is where the load runs.
        var before = GC.GetAllocatedBytesForCurrentThread();

        var loaded = Resources.Load<GameObject>("Prefabs/Long")!;

        // Copied into each child's labels the name would cost 300 x 3 x 200 KB.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 32 << 20);
        Assert.Equal(name, loaded.Name);
        Assert.Equal(300, loaded.Transform.ChildCount);

        WriteAsset("Prefabs/LongBroken", $$"""{ "name": "{{name}}", "children": [ { "name": "c", "layer": 99 } ] }""");
        var e = Assert.Throws<TemplateException>(() => Resources.Load<GameObject>("Prefabs/LongBroken"));
        // The message cuts the name short but states its length and still gives the child's index
        // and name, so the place can be found.
        Assert.Contains("UUUU... (100000 characters).children[0] 'c'", e.Message);
        Assert.True(e.Message.Length < 1000);
    }

    [Fact]
    public void Templates_that_contain_themselves_fail_instead_of_recursing()
    {
        // The loop runs through two kinds of link: Egg holds Hen as a child template, and Hen
        // points back to Egg through an asset field. Both must be tracked for the loop to be
        // noticed.
        WriteAsset("Prefabs/Egg", """{ "name": "Egg", "children": [ { "template": "Prefabs/Hen" } ] }""");
        WriteAsset("Prefabs/Hen", """{ "name": "Hen", "components": [ { "type": "Gadget", "fields": { "prefab": "Prefabs/Egg" } } ] }""");
        var e = Assert.Throws<TemplateException>(() => Resources.Load<GameObject>("Prefabs/Egg"));
        // The full text is searched, not just Message, because ToString includes inner exceptions
        // from the nested loads.
        Assert.Contains("contains itself", e.ToString());
        // With the loop gone, Egg must load. A failed result left in the cache, or a path still
        // marked as being read, would make this fail.
        WriteAsset("Prefabs/Hen", """{ "name": "Hen" }""");
        Assert.NotNull(Resources.Load<GameObject>("Prefabs/Egg")); // a failed read leaves nothing behind
    }

    /// <summary>
    /// The cases cover a wrong value, a type that exists but is not a record, type names that
    /// cannot be resolved, an unknown key and a root that is not an object.
    /// </summary>
    [Theory]
    [InlineData("""{ "volume": "loud" }""", "volume")]
    [InlineData("""{ "$type": "Gadget" }""", "not a loaded record type")]
    [InlineData("""{ "$type": "" }""", "not a loaded record type")]
    [InlineData("""{ "$type": "System.Int32, x]" }""", "not a loaded record type")]
    [InlineData("""{ "loudness": 1 }""", "'loudness' is not a field")]
    [InlineData("""[1, 2]""", "one JSON object")]
    public void Broken_records_fail_naming_the_asset(string json, string problem)
    {
        WriteAsset("Data/bad", json);
        // Settings is given by the caller, so a file without a type entry can still be read as
        // that type.
        var e = Assert.Throws<TemplateException>(() => Resources.Load<Settings>("Data/bad"));
        Assert.Contains("Data/bad", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Reset_forgets_loaded_records()
    {
        var first = Resources.Load<Settings>("Data/settings");
        Sightline.Engine.Runtime.Reset();
        // A new instance is expected, so values changed on a record during one run do not carry
        // into the next.
        Assert.NotSame(first, Resources.Load<Settings>("Data/settings"));
    }

    /// <summary>
    /// Allows 0.0001 units of distance, since converting through a turned parent rounds, and prints
    /// both points on failure.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Fields_of_asset_kinds_with_a_registered_loader_load_through_it()
    {
        var asked = new List<string>();
        // Returning null tells the engine that this loader does not handle the path. Each request
        // is noted so that repeated loads can be counted.
        Resources.RegisterLoader(path =>
        {
            asked.Add(path);
            return path.StartsWith("Blobs/") ? new Blob { Name = path } : null;
        });
        WriteAsset("Prefabs/Blobby", $$"""{ "name": "B", "components": [ { "type": "{{Gadget}}", "fields": { "blob": "Blobs/a" } } ] }""");
        // Asking for a component type loads the prefab and returns that component from it.
        var g = Resources.Load<Gadget>("Prefabs/Blobby")!;
        Assert.Equal("Blobs/a", g.blob!.Name);
        Assert.Same(g.blob, Resources.Load<Blob>("Blobs/a")); // loaded once
        // One entry proves that the second load was answered from the cache without calling the
        // loader again.
        Assert.Equal(new[] { "Blobs/a" }, asked);

        // This loader makes nothing for X/y, so the load must fail, name the field and tell the
        // user how to add support.
        WriteAsset("Prefabs/Odd", $$"""{ "name": "B", "components": [ { "type": "{{Gadget}}", "fields": { "unloadable": "X/y" } } ] }""");
        var e = Assert.Throws<TemplateException>(() => Resources.Load<GameObject>("Prefabs/Odd"));
        Assert.Contains("fields.unloadable", e.Message);
        Assert.Contains("register a loader", e.Message);
    }
}
