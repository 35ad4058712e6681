/*
 * Checks which components the child, parent and scene-wide lookups return when parts of the tree
 * are inactive or disabled. The constructor builds one four-object tree that the tests share in
 * shape, each with a fresh copy. Two switches are kept apart: an inactive object hides itself and
 * its descendants from a lookup, while a disabled behaviour on an active object is still found.
 */
using Sightline.Engine.Tests.Runtime;

namespace Sightline.Engine.Tests.Core;

public class ComponentLookupTests : WorldTest
{
    /// <summary>
    /// Lets the tests look components up by an interface instead of a component class.
    /// </summary>
    private interface IMarker
    {
    }

    private sealed class Mark : Behaviour, IMarker
    {
    }

    // Root(Mark) > Mid(inactive, Mark) > Leaf(Mark); Root > Side(Mark, disabled)
    private readonly GameObject _root, _mid, _leaf, _side;

    public ComponentLookupTests()
    {
        _root = new GameObject("Root");
        _mid = new GameObject("Mid");
        _leaf = new GameObject("Leaf");
        _side = new GameObject("Side");
        // The order of these calls sets the sibling order, and with it the depth-first result
        // Root, Mid, Leaf, Side.
        _mid.Transform.SetParent(_root.Transform);
        _leaf.Transform.SetParent(_mid.Transform);
        _side.Transform.SetParent(_root.Transform);
        foreach (var go in new[] { _root, _mid, _leaf, _side })
            go.AddComponent<Mark>();
        _side.GetComponent<Mark>()!.Enabled = false;
        // Leaf keeps its own active flag but becomes inactive through its parent.
        _mid.SetActive(false);
    }

    private static string Names(IEnumerable<Component> cs) => string.Join(",", cs.Select(c => c.Name));

    [Fact]
    public void Children_lookups_skip_inactive_objects_unless_asked()
    {
        Assert.Equal("Root,Side", Names(_root.GetComponentsInChildren<Mark>()));
        Assert.Equal("Root,Mid,Leaf,Side", Names(_root.GetComponentsInChildren<Mark>(includeInactive: true)));
        // The search begins with the object itself. Mid is inactive, and so is all below it, so
        // nothing is left to find.
        Assert.Null(_mid.GetComponentInChildren<Mark>());
        Assert.Same(_leaf.GetComponent<Mark>(), _leaf.GetComponentInChildren<Mark>(includeInactive: true));
        // The null entry is there to be removed: a lookup that only appended would end with 5
        // entries instead of 4.
        var list = new List<IMarker> { null! };
        _root.GetComponentsInChildren(true, list); // interfaces work, and the list is cleared first
        Assert.Equal(4, list.Count);
    }

    [Fact]
    public void Parent_lookups_walk_up_past_inactive_objects()
    {
        // Leaf is skipped although the search starts there, because it is inactive through Mid;
        // Mid is skipped too, and Root is the first match.
        Assert.Same(_root.GetComponent<Mark>(), _leaf.GetComponentInParent<Mark>());
        Assert.Same(_leaf.GetComponent<Mark>(), _leaf.GetComponentInParent<Mark>(includeInactive: true));
        Object.DestroyImmediate(_root.GetComponent<Mark>());
        Assert.Null(_side.Transform.Parent!.GetComponent<Mark>());
        // Side's Mark is disabled but its object is active, so it is found on the starting object.
        // With Root's Mark gone, no other match could hide a mistake.
        Assert.Same(_side.GetComponent<Mark>(), _side.GetComponentInParent<Mark>());
    }

    [Fact]
    public void Scene_wide_finds_see_disabled_behaviours_on_active_objects()
    {
        Assert.Equal("Root,Side", Names(Object.FindObjectsOfType<Mark>()));
        Assert.Equal(4, Object.FindObjectsOfType<IMarker>(includeInactive: true).Length);
        Assert.Equal(2, Object.FindObjectsOfType<GameObject>().Length);
        // Enabled is the component's own flag; IsActiveAndEnabled also asks whether the object and
        // its parents are active.
        Assert.True(_leaf.GetComponent<Mark>()!.Enabled && !_leaf.GetComponent<Mark>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void Adding_a_transform_or_an_abstract_component_is_refused()
    {
        // Three types that cannot be added: a second Transform, the abstract Behaviour and a class
        // that is no component. Layer 32 is refused as out of range.
        Assert.Throws<ArgumentException>(() => _root.AddComponent<Transform>());
        Assert.Throws<ArgumentException>(() => _root.AddComponent(typeof(Behaviour)));
        Assert.Throws<ArgumentException>(() => _root.AddComponent(typeof(string)));
        Assert.Throws<ArgumentOutOfRangeException>(() => _root.Layer = 32);
    }
}
