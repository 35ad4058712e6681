/*
 * Checks the transform hierarchy: converting between local and world poses, reparenting, Euler
 * angles, child order and lookups by path. Most tests set one side of a relation, such as a
 * parent's pose or a child's world position, and read the other side back. The axes are fixed by
 * the expected values: yaw 0 faces +z, yaw 90 faces +x, and a positive pitch looks down.
 */
using System.Numerics;
using Sightline.Engine.Tests.Runtime;

namespace Sightline.Engine.Tests.Core;

public class TransformTests : WorldTest
{
    /// <summary>
    /// Compares by distance, since rotations through sine and cosine rarely hit whole numbers
    /// exactly.
    /// </summary>
    private static void Close(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]     // yaw 0 faces +z
    [InlineData(90f, 1f, 0f, 0f)]    // yaw 90 faces +x
    [InlineData(180f, 0f, 0f, -1f)]
    [InlineData(270f, -1f, 0f, 0f)]
    public void Yaw_turns_about_world_up(float yaw, float x, float y, float z)
    {
        var t = new GameObject("T").Transform;
        t.Yaw = yaw;
        Close(new Vector3(x, y, z), t.Forward);
        Assert.Equal(yaw, t.Yaw, 3);
        Close(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Children_follow_a_moved_turned_scaled_parent_both_ways()
    {
        var parent = new GameObject("P").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Yaw = 90f;
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("C").Transform;
        // With false the child keeps its local values, so the parent's scale and turn apply to it
        // from here on.
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // The local point (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and moved by 10 to
        // x = 12.
        Close(new Vector3(12, 0, 0), child.Position); // local +z is world +x, doubled
        Close(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
        Close(Vector3.UnitX, child.Forward);

        child.Position = new Vector3(10, 4, 0);
        // Going back undoes the same steps: (10, 4, 0) less the parent's position is (0, 4, 0),
        // and half of that is (0, 2, 0).
        Close(new Vector3(0, 2, 0), child.LocalPosition);

        child.Rotation = Quaternion.Identity;
        Close(Vector3.UnitZ, child.Forward);
        // To face +z under a parent turned by 90, the child needs -90, which reads back as 270.
        Assert.Equal(270f, child.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_told_not_to()
    {
        var parent = new GameObject("P").Transform;
        parent.Position = new Vector3(5, 0, 5);
        parent.Yaw = 45f;
        var child = new GameObject("C").Transform;
        child.Position = new Vector3(1, 2, 3);

        // By default the world pose stays, so the local values are worked out anew against the
        // turned parent. The child also leaves the scene's list of roots.
        child.SetParent(parent);
        Close(new Vector3(1, 2, 3), child.Position);
        Assert.Equal(0f, Quat.Angle(Quaternion.Identity, child.Rotation), 2);
        Assert.DoesNotContain(child.GameObject, SceneManager.GetActiveScene().GetRootGameObjects());

        child.SetParent(null, worldPositionStays: false);
        // Without a parent, local and world are the same, so the old local values now place the
        // child in the world.
        Close(child.LocalPosition, child.Position);
        Assert.Contains(child.GameObject, SceneManager.GetActiveScene().GetRootGameObjects());

        child.SetParent(parent);
        // A parent may not become the child of its own child; the loop would leave the chain of
        // parents without an end.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void Euler_angles_round_trip_to_the_same_rotation()
    {
        // A fixed seed makes a failing angle come up again on the next run.
        Sightline.Engine.Random.InitState(7);
        for (var i = 0; i < 200; i++)
        {
            var e = new Vector3(Sightline.Engine.Random.Range(-180f, 180f), Sightline.Engine.Random.Range(-360f, 360f), Sightline.Engine.Random.Range(-180f, 180f));
            if (i % 10 == 0)
                e.X = 90f; // straight down: yaw and roll share an axis
            var q = Quat.Euler(e);
            // Compares rotations, not angles, because different Euler triples can describe the
            // same rotation, above all at pitch 90.
            Assert.True(Quat.Angle(q, Quat.Euler(Quat.ToEuler(q))) < 0.05f, $"euler {e}");
        }
        // Pitch 90 points forward straight down, as the camera's tilt expects.
        Close(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Quat.Euler(90, 0, 0)));
    }

    [Fact]
    public void Find_and_sibling_order()
    {
        var root = new GameObject("Root").Transform;
        foreach (var name in new[] { "A", "B", "C" })
            new GameObject(name).Transform.SetParent(root);
        new GameObject("Leaf").Transform.SetParent(root.Find("B")!);

        Assert.Equal("Leaf", root.Find("B/Leaf")!.Name);
        Assert.Null(root.Find("B/Nope"));
        // Moving C to index 0 shifts the others back and keeps their order.
        root.Find("C")!.SetSiblingIndex(0);
        Assert.Equal(new[] { "C", "A", "B" }, Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).Name));
        Assert.Same(root.Find("B/Leaf")!.GameObject, GameObject.Find("Root/B/Leaf"));
        // The lookup starts at B itself, so it returns B's own transform and not Leaf's.
        Assert.Same(root.Find("B")!.GetComponentInChildren<Transform>(), root.Find("B"));
        Assert.Same(root, root.Find("B/Leaf")!.GetComponentInParent<Transform>()!.Root);
    }

    [Fact]
    public void An_unset_rotation_reads_as_no_rotation()
    {
        var t = new GameObject("T").Transform;
        // A default quaternion is all zeros, which is no valid rotation, so it must read back as
        // identity.
        t.Rotation = default;
        Assert.Equal(Quaternion.Identity, t.Rotation);
        // Length 2 along w is still no turn; it reads back scaled to length 1.
        t.LocalRotation = new Quaternion(0, 0, 0, 2);
        Assert.Equal(Quaternion.Identity, t.LocalRotation);
    }
}
