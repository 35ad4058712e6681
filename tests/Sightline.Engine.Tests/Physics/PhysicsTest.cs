/*
 * Shared ground for the physics tests: the constructor clears static physics settings before each
 * test, and the builders place objects on the ground plane at height 0. Derived tests add a body
 * to a built object only when they need one.
 */
using System.Numerics;
using Sightline.Engine.Physics;
using Sightline.Engine.Tests.Runtime;

namespace Sightline.Engine.Tests.Physics;

/// <summary>A fresh world with default physics settings, and small builders for bodies and walls.</summary>
public abstract class PhysicsTest : WorldTest
{
    /// <summary>
    /// xUnit makes a new instance for each test, so layer settings from one test do not reach the
    /// next.
    /// </summary>
    protected PhysicsTest()
    {
        Engine.Physics.Physics.ResetLayerCollisions();
        LayerMask.ResetNames();
    }

    protected static GameObject Circle(string name, float x, float z, float radius = 0.5f, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(x, 0f, z);
        go.AddComponent<CircleCollider>().Radius = radius;
        return go;
    }

    protected static GameObject Box(string name, float x, float z, float sizeX, float sizeZ, float yaw = 0f, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(x, 0f, z);
        go.Transform.Yaw = yaw;
        go.AddComponent<BoxCollider>().Size = new Vector3(sizeX, 1f, sizeZ);
        return go;
    }

    /// <summary>
    /// Rotation is frozen so that contacts change only the position and velocity of the body, not
    /// its heading.
    /// </summary>
    protected static Rigidbody Body(GameObject go, float mass = 1f)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.FreezeRotation = true;
        return rb;
    }

    protected static float X(GameObject go) => go.Transform.Position.X;
}
