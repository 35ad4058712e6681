/*
 * Runs small physics scenes and checks where bodies end up, what they touch and which trigger
 * messages they get. The scenes lie flat in the XZ plane: the two numbers after a shape's name are
 * its x and z, and Y is height. A test builds shapes, gives some of them a body, sets velocities
 * or transforms, steps the engine and then reads positions or logs. Step takes a frame count and a
 * frame length, 0.1 s unless given, and the engine cuts frames into fixed steps of 0.02 s. The
 * alias P is there because plain Physics means the test namespace here.
 */
using System.Numerics;
using Sightline.Engine.Physics;
using P = Sightline.Engine.Physics.Physics;

namespace Sightline.Engine.Tests.Physics;

public sealed class BodyTests : PhysicsTest
{
    [Fact]
    public void ABodyCrossingATriggerEntersOnceAndLeavesOnceEachTime()
    {
        // The box spans -1 to 1 and the runner's radius is 0.25, so they touch while the runner's
        // x lies between -1.25 and 1.25.
        var volume = Box("volume", 0f, 0f, 2f, 2f);
        volume.GetComponent<BoxCollider>()!.IsTrigger = true;
        var volumeLog = volume.AddComponent<TriggerLog>();
        var runner = Circle("runner", -3f, 0f, radius: 0.25f);
        var runnerLog = runner.AddComponent<TriggerLog>();
        var rb = Body(runner);

        rb.Velocity = new Vector3(2f, 0f, 0f);
        Step(30);                               // 3 s at 2 u/s: in at ~1 s, out at ~2.25 s, 0.75 s past
        rb.Velocity = new Vector3(-2f, 0f, 0f); // and back through

        Assert.Equal(new[] { "enter runner", "exit runner" }, volumeLog.Lines);
        Assert.Equal(new[] { "enter volume", "exit volume" }, runnerLog.Lines);
        // The way back starts near x = 3 and ends near -3, clear of the volume again, so one more
        // enter and exit pair is due.
        Step(30);
        Assert.Equal(new[] { "enter runner", "exit runner", "enter runner", "exit runner" }, volumeLog.Lines);
    }

    [Fact]
    public void ABodySwitchedOffAndOnAgainComesBackWhereItWasPutAtRestAndStillEntersTriggersAndHitsWalls()
    {
        // A pooled coin: its object goes inactive while parked and is taken again somewhere else.
        var volume = Box("volume", 0f, 0f, 2f, 2f);
        volume.GetComponent<BoxCollider>()!.IsTrigger = true;
        var volumeLog = volume.AddComponent<TriggerLog>();
        Box("wall", 6f, 0f, 1f, 4f);
        // Starts inside the volume, so it enters without crossing an edge; one second at 3 u/s
        // then takes it to about x = -3, well outside.
        var coin = Circle("coin", 0f, 0f, radius: 0.25f);
        var rb = Body(coin);
        rb.Velocity = new Vector3(-3f, 0f, 0f);
        Step(10);
        Assert.Equal(new[] { "enter coin", "exit coin" }, volumeLog.Lines);

        coin.SetActive(false);
        Step(5);
        // The coin's transform still stands at this point, so a count of 0 shows that its shape
        // left the world with the inactive object. The array only receives the hits; the return
        // value is their number.
        Assert.Equal(0, Engine.Physics.Physics.OverlapPoint(coin.Transform.Position, Engine.Physics.Physics.AllLayers, new Collider[2]));
        // Placed while inactive, so the body has to take up the new position when it is switched
        // on, not the one it was parked at.
        coin.Transform.Position = new Vector3(0f, 0f, 0f);
        coin.SetActive(true);
        Step(1);

        // The old velocity of -3 must be gone: had it survived, this one 0.1 s frame would have
        // carried the coin to -0.3.
        Assert.Equal(0f, X(coin), 3);
        Assert.Equal(new[] { "enter coin", "exit coin", "enter coin" }, volumeLog.Lines);
        // Three seconds at 4 u/s would reach x = 12, so ending near 5.25 takes a collision that
        // works after the reactivation.
        rb.Velocity = new Vector3(4f, 0f, 0f);
        Step(30);
        Assert.InRange(X(coin), 5f, 5.5f); // stopped by the wall's face at 5.5 less its radius
    }

    [Fact]
    public void AChildColliderOfABodyEntersTheTriggerAndTellsTheBodysObjectToo()
    {
        var volume = Circle("volume", 0f, 0f, radius: 1f);
        volume.GetComponent<CircleCollider>()!.IsTrigger = true;
        var player = new GameObject("player");
        player.Transform.Position = new Vector3(-5f, 0f, 0f);
        var playerLog = player.AddComponent<TriggerLog>();
        var hull = new GameObject("hull");
        hull.Transform.SetParent(player.Transform, false);
        // Puts the hull one unit ahead of the player, so moving the player to z = -1 brings the
        // hull to the volume's centre.
        hull.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        hull.AddComponent<CircleCollider>().Radius = 0.3f;
        Body(player);

        // Walked there by game code: the body follows its transform.
        player.Transform.Position = new Vector3(0f, 0f, -1f);
        Step();

        // The collider sits on the hull, yet the log on the player gets the message, because the
        // player carries the body the hull is attached to.
        Assert.Equal(new[] { "enter volume" }, playerLog.Lines);
        Assert.Same(player.GetComponent<Rigidbody>(), hull.GetComponent<CircleCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void AnExplosionPushesNearBodiesAwayHarderThanFarOnesAndLeavesOthersAlone()
    {
        var near = Body(Circle("near", 0.5f, 0f, radius: 0.1f));
        var far = Body(Circle("far", 0f, -1.5f, radius: 0.1f));
        var outside = Body(Circle("outside", -2.5f, 0f, radius: 0.1f));
        var wall = Box("wall", 0f, 3f, 1f, 1f); // static: never moves

        // The push falls off in a straight line from full at the centre to nothing at the radius,
        // measured to the body's centre and not to its nearest edge. At 2.5 units the third body
        // is beyond the radius of 2.
        P.AddExplosionForce(10f, Vector3.Zero, 2f, ForceMode.Impulse);

        Assert.Equal(7.5f, near.Velocity.X, 3);  // 10 x (1 - 0.5 / 2), away along +x
        Assert.Equal(-2.5f, far.Velocity.Z, 3);  // 10 x (1 - 1.5 / 2), away along -z
        Assert.Equal(Vector3.Zero, outside.Velocity);
        Step();
        // One 0.1 s frame at 7.5 u/s moves it from 0.5 to about 1.25, and the far one goes from
        // -1.5 to about -1.75.
        Assert.True(X(near.GameObject) > 1f);
        Assert.True(far.Transform.Position.Z < -1.6f);
        Assert.Equal(new Vector3(0f, 0f, 3f), wall.Transform.Position);
    }

    [Fact]
    public void OneBodysExplosionFadesWithDistanceAndIsScaledByTheMode()
    {
        var coin = Body(Circle("coin", 0.5f, 0f, radius: 0.1f), mass: 2f);

        coin.AddExplosionForce(20f, Vector3.Zero, 1f); // force over one fixed step: 20 x 0.5 x 0.02 / 2
        Assert.Equal(0.1f, coin.Velocity.X, 4);
        coin.Velocity = Vector3.Zero;
        // VelocityChange leaves out both mass and step time, so only the fade remains: 20 x 0.5 =
        // 10.
        coin.AddExplosionForce(20f, Vector3.Zero, 1f, ForceMode.VelocityChange);
        Assert.Equal(10f, coin.Velocity.X, 4);
        coin.Velocity = Vector3.Zero;
        // With the body on the centre there is no direction to push in, and normalising the zero
        // offset would give NaN; the velocity has to stay zero.
        coin.AddExplosionForce(20f, new Vector3(0.5f, 0f, 0f), 1f, ForceMode.Impulse); // right at the centre
        Assert.Equal(Vector3.Zero, coin.Velocity);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void WithCollisionsOffABodyPassesThroughAWall(bool detect, bool passes)
    {
        Box("wall", 0f, 0f, 1f, 4f);
        var rb = Body(Circle("ball", -3f, 0f, radius: 0.25f));
        rb.DetectCollisions = detect;

        rb.Velocity = new Vector3(3f, 0f, 0f);
        // Two seconds at 3 u/s would take a free ball from -3 to 3, far beyond the wall.
        Step(20);

        Assert.Equal(passes, X(rb.GameObject) > 1f);
        if (!passes)
            Assert.InRange(X(rb.GameObject), -0.8f, -0.7f); // resting against the wall's face at -0.5
    }

    [Fact]
    public void SwitchingCollisionsOffLetsABodyRestingOnAWallThroughAndOnStopsItAgain()
    {
        Box("wall", 0f, 0f, 1f, 4f);
        Box("far wall", 4f, 0f, 1f, 4f);
        var rb = Body(Circle("ball", -3f, 0f, radius: 0.25f));
        rb.Velocity = new Vector3(3f, 0f, 0f);
        Step(20);
        Assert.True(X(rb.GameObject) < -0.7f);

        rb.DetectCollisions = false;
        // The wall has stopped the ball, so it needs its speed again. Half a second at 3 u/s takes
        // it from -0.75 to about 0.75.
        rb.Velocity = new Vector3(3f, 0f, 0f);
        Step(5);
        Assert.True(X(rb.GameObject) > 0.6f);
        // By now the ball's trailing edge is at about 0.5, the wall's far face. Switching on
        // earlier would leave the two overlapping.
        rb.DetectCollisions = true;
        Step(20);
        Assert.InRange(X(rb.GameObject), 3.2f, 3.3f); // stopped by the far wall's face at 3.5
    }

    [Fact]
    public void AKinematicBodyFollowsItsTransformAndPushesDynamicOnesUntilSwitchedBack()
    {
        var pusher = Body(Box("pusher", 0f, 0f, 1f, 1f));
        pusher.IsKinematic = true;
        var ball = Body(Circle("ball", 1.2f, 0f, radius: 0.5f));

        // Each frame moves the box 0.1, so its front face goes from 0.5 to 1.5. The ball's near
        // edge starts at 0.7 and is pushed along, which puts its centre near 2.
        for (var i = 1; i <= 10; i++)
        {
            pusher.Transform.Position = new Vector3(0.1f * i, 0f, 0f);
            Step(1, 0.02f);
        }

        Assert.Equal(1f, X(pusher.GameObject), 4);
        Assert.True(X(ball.GameObject) > 1.9f, $"ball at {X(ball.GameObject)}"); // kept out of the box
        // Here the transform is left alone, so the motion comes from the velocity: 5 u/s over 0.1
        // s adds 0.5.
        pusher.Velocity = new Vector3(5f, 0f, 0f);
        Step(5, 0.02f);
        Assert.Equal(1.5f, X(pusher.GameObject), 2); // kinematic: its velocity carries it, nothing pushes it back

        pusher.IsKinematic = false;
        pusher.Velocity = new Vector3(-5f, 0f, 0f);
        // Now dynamic, the box goes back by the same 0.5, from 1.5 to about 1.
        Step(5, 0.02f);
        Assert.True(X(pusher.GameObject) < 1.1f);
    }

    [Fact]
    public void ADynamicBodyWritesItsPlaceBackKeepsItsHeightAndStopsWhenTimeStops()
    {
        var rb = Body(Circle("ball", 0f, 0f));
        rb.Transform.Position = new Vector3(0f, 2f, 0f);
        rb.Velocity = new Vector3(1f, 0f, 2f);

        Step(1, 0.1f); // five fixed steps of 0.02 s
        Assert.Equal(new Vector3(0.1f, 2f, 0.2f), rb.Transform.Position, new Near(1e-4f));

        // At scale 0 the ten frames add no scaled time, so no fixed step runs although the ball
        // still has its velocity.
        Time.TimeScale = 0f;
        Step(10, 0.1f);
        Assert.Equal(0.1f, X(rb.GameObject), 4);
    }

    [Fact]
    public void TheSameFramesGiveTheSameWorld()
    {
        static Vector3[] Run()
        {
            // Both runs must start from an empty world and fresh time, or bodies from the first
            // would disturb the second.
            Engine.Runtime.Reset();
            Box("wall", 2f, 0f, 1f, 6f);
            var bodies = new List<Rigidbody>();
            for (var i = 0; i < 6; i++)
            {
                var rb = Body(Circle("b" + i, -i * 0.6f, i * 0.3f - 0.8f, radius: 0.3f));
                // The sideways speed cycles through -0.5, 0 and 0.5, which sends neighbours into
                // each other as well as into the wall.
                rb.Velocity = new Vector3(4f, 0f, 0.5f * (i % 3 - 1));
                bodies.Add(rb);
            }
            // A frame of 1/60 s is not a whole number of 0.02 s steps, so the time left over
            // between frames has to repeat as well.
            for (var f = 0; f < 60; f++)
                Engine.Runtime.Step(1f / 60f);
            return bodies.Select(b => b.Transform.Position).ToArray();
        }

        // Compares the positions exactly, without a tolerance, so even a change in the order of
        // the sums can show up here.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void AddingTheBodyAfterItsCollidersMovesThemOntoIt()
    {
        var go = Circle("late", 0f, 0f);
        var collider = go.GetComponent<CircleCollider>()!;
        Assert.Null(collider.AttachedRigidbody);

        var rb = Body(go);
        Assert.Same(rb, collider.AttachedRigidbody);
        // Switching the body off detaches the collider but does not remove it: the point query
        // below still finds it.
        rb.Enabled = false;
        Assert.Null(collider.AttachedRigidbody);
        Assert.Equal(1, P.OverlapPoint(Vector3.Zero, P.AllLayers, new Collider[2]));
    }

    [Fact]
    public void ABodyFromATemplateCarriesItsCollidersWhereverItIsMade()
    {
        WriteAsset("Prefabs/Coin", """
            { "name": "Coin", "layer": 12,
              "components": [ { "type": "Rigidbody", "fields": { "mass": 0.5, "drag": 1, "freezeRotation": true } } ],
              "children": [ { "name": "Shape", "layer": 12, "position": [0.5, 0, 0],
                              "components": [ { "type": "CircleCollider", "fields": { "radius": 0.25 } } ] } ] }
            """);
        var template = Resources.Load<GameObject>("Prefabs/Coin")!;
        // Asks at the place where the child shape would be if the template itself stood at the
        // origin.
        Assert.Equal(0, P.OverlapPoint(new Vector3(0.5f, 0f, 0f), P.AllLayers, new Collider[2])); // templates are not in the world

        var coin = Engine.Object.Instantiate(template, new Vector3(3f, 0f, 0f), Quaternion.Identity);
        var found = new Collider[2];

        // The copy stands at 3 and its child 0.5 further on. The mask has just the bit of layer
        // 12, the layer given to the child in the template.
        Assert.Equal(1, P.OverlapPoint(new Vector3(3.5f, 0f, 0f), 1 << 12, found));
        // The collider must belong to the copy's own body, not to the template's.
        Assert.Same(coin.GetComponent<Rigidbody>(), found[0].AttachedRigidbody);
        Assert.Equal(0.5f, coin.GetComponent<Rigidbody>()!.Mass);
    }

    [Fact]
    public void IgnoredLayerPairsDoNotPush()
    {
        Box("wall", 0f, 0f, 1f, 4f, layer: 8);
        var rb = Body(Circle("ghost", -3f, 0f, radius: 0.25f, layer: 9));
        // Set after both shapes exist, so the rule has to hold for shapes already in the world.
        // The pair has no order: it is read back below as 9, 8.
        P.IgnoreLayerCollision(8, 9);

        rb.Velocity = new Vector3(3f, 0f, 0f);
        Step(20);

        Assert.True(X(rb.GameObject) > 1f);
        Assert.True(P.GetIgnoreLayerCollision(9, 8));
    }

    /// <summary>
    /// Lets Assert.Equal accept vectors within a distance of each other, since summed fixed steps
    /// pick up float rounding.
    /// </summary>
    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and two close ones could hash
        /// differently, so one constant serves for all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
