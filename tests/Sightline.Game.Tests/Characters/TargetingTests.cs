/*
 * Checks what a character can see, how it aims at a moving target, the limits of its weapon, and
 * the cone meshes that show its view. Seeing spawns the observer with a chosen field of view, and
 * the tests then query it directly with targets placed by coordinates. The mesh tests instead
 * spawn without Init, attach a cone through ConeWithHolders and only then initialise, so that the
 * character starts with the cone in place.
 */
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Game.Characters;
using Sightline.Geometry;

namespace Sightline.Game.Tests.Characters;

public sealed class TargetingTests : Arena
{
    private Character Seeing(float x, float y, float facing = 0f, float fovAngle = 360f)
    {
        // Written before the spawn so that the new character starts with this angle; the frame
        // after it lets the character settle before it is queried.
        SetData("characters." + FIGHTER, ("fovAngle", fovAngle));
        var c = Spawn(x, y, side: 0, facing: facing);
        Frames(1);
        return c;
    }

    [Theory]
    [InlineData("invisible")]
    [InlineData("dead")]
    public void Invisible_and_dead_targets_are_never_in_view(string state)
    {
        Build();
        var c = Seeing(4f, 4f);
        var near = Spawn(5f, 4f, side: 1);
        // The target on the observer's own spot is tested too, because zero distance is a special
        // case that could skip the check for dead or invisible targets.
        var onTop = Spawn(4f, 4f, side: 1);
        foreach (var t in new[] { near, onTop })
        {
            if (state == "dead")
                t.TakeDamage(1000);
            else
                t.SetInvisible(5f);
        }

        foreach (var t in new[] { near, onTop })
        {
            Assert.False(c.IsInView(t, out float angle, out float distance));
            // A failed check still sets both outputs, to zero, so callers never read a stale angle
            // or distance.
            Assert.Equal((0f, 0f), (angle, distance));
            Assert.False(c.GetShootPrediction(t, out _, out _, 20f));
        }
    }

    [Theory]
    [InlineData(8f, 4f, true)]       // straight ahead
    [InlineData(4f, 9f, false)]      // 90 degrees off a 120-degree cone
    [InlineData(4f, 4f, true)]       // on the same spot
    [InlineData(14.5f, 4f, false)]   // beyond the view range of 10
    [InlineData(12f, 8f, false)]     // behind the wall
    public void A_target_is_seen_inside_the_cone_within_range_and_not_behind_walls(float x, float y, bool seen)
    {
        // Only the target at (12, 8) is hidden by this wall: the line of sight reaches x = 9 at y
        // = 6.5. Its distance of 8.9 and angle of 26.6 degrees would otherwise pass the range of
        // 10 and the half angle of 60.
        Wall(9f, 6f, 10f, 10f);
        Build();
        var c = Seeing(4f, 4f, facing: 0f, fovAngle: 120f);
        var t = Spawn(x, y, side: 1);

        Assert.Equal(seen, c.IsInView(t, out float angle, out float distance));
        if (x == 4f && y == 4f)
            Assert.Equal((0f, 0f), (angle, distance));
    }

    [Fact]
    public void The_aim_leads_a_walking_target_and_not_a_standing_one()
    {
        Build();
        var c = Seeing(2f, 4f);
        var t = Spawn(8f, 4f, side: 1);
        Assert.True(c.GetShootPrediction(t, out float still, out float d0, 20f));
        Assert.Equal(0f, still, 4);
        Assert.Equal(6f, d0, 4);

        t.Move(new Vec2(8f, 12f));
        Frames(1);
        Assert.True(c.GetShootPrediction(t, out float lead, out _, 20f));

        // A target crossing at 1 unit per second against a bullet at 20 needs a lead whose sine is
        // 1/20. The tangent is then 1/sqrt(399), which gives about 2.87 degrees. The distance of 6
        // cancels out.
        float expected = MathF.Atan(1f / MathF.Sqrt(399f)) * 180f / MathF.PI;
        Assert.Equal(expected, lead, 2);
    }

    [Fact]
    public void A_bullet_no_faster_than_the_lead_aims_at_the_target_itself()
    {
        Build();
        var c = Seeing(2f, 4f);
        var t = Spawn(8f, 4f, side: 1);
        t.Move(new Vec2(8f, 12f));
        Frames(1);

        // With a bullet speed of 1, equal to the lead speed, the square root in the lead would be
        // zero and the division by it would not be finite. The angle falls back to the straight
        // line to the target.
        Assert.True(c.GetShootPrediction(t, out float angle, out float distance, 1f));
        Assert.True(float.IsFinite(angle) && float.IsFinite(distance));
        Assert.Equal(MathUtils.GetNormalizeAngle(t.GetPosition() - c.GetPosition()), angle, 4);
    }

    [Theory]
    [InlineData(7.99f, true)]
    [InlineData(8f, false)]
    public void Weapon_range_is_strict(float distance, bool inRange)
    {
        Build();
        // The gun reaches 8, and a distance of exactly 8 is already out.
        Assert.Equal(inRange, Seeing(2f, 2f).IsInWeaponRange(distance));
    }

    [Theory]
    [InlineData(10f, 69f, true)]
    [InlineData(10f, 70f, false)]
    [InlineData(10f, 311f, true)]
    [InlineData(10f, 310f, false)]
    [InlineData(350f, 20f, true)]
    public void Weapon_angle_is_a_strict_half_angle_around_the_facing(float facing, float angle, bool inAngle)
    {
        Build();
        // The half angle is 60, so facing 10 covers the open interval from 310 to 70. Facing 350
        // and aiming at 20 differ by 30 across zero, which a plain subtraction would take for 330.
        Assert.Equal(inAngle, Seeing(2f, 2f, facing).IsInWeaponAngle(angle));
    }

    [Fact]
    public void The_view_cone_mesh_follows_the_character_and_empties_on_death()
    {
        Build();
        var c = Spawn<Character>(4f, 4f, side: 0, init: false);
        var fov = ConeWithHolders(c);
        c.Init(game);
        Frames(1);

        Assert.True(fov.viewMesh!.VertexCount > 1);
        Assert.True(fov.weaponMesh!.VertexCount > 1);
        Assert.Equal(10f, fov.viewRange);

        c.TakeDamage(1000);
        // TakeDamage empties the mesh by itself, before a frame runs; the check after the next
        // frame shows that the update does not fill it again.
        Assert.Equal(0, fov.viewMesh.VertexCount);
        Frames(1);
        Assert.Equal(0, fov.viewMesh.VertexCount);
    }

    [Fact]
    public void A_longer_gun_reach_widens_the_view_range_and_an_alert_recolours_the_cone()
    {
        Build();
        var c = Spawn<Character>(4f, 4f, side: 0, init: false);
        var fov = ConeWithHolders(c);
        c.Init(game);
        var b = new CharacterBooster();
        b.Init(c, -1f, "shootRange", 0f, 1f, "");

        c.AddBooster(b, refresh: true);
        // The booster doubles the gun's reach from 8 to 16, which passes the normal view range of
        // 10, so the view grows to match it.
        Assert.Equal(16f, fov.viewRange);
        Assert.Equal(16f, fov.shootRange);

        var renderer = fov.viewMeshHolder!.GetComponent<MeshRenderer>()!;
        var calm = renderer.Material.Color;
        fov.SetAlert(true);
        Assert.Equal(fov.alertColor, renderer.Material.Color);
        fov.SetAlert(false);
        Assert.Equal(calm, renderer.Material.Color);
    }

    private static FieldOfView ConeWithHolders(Character c)
    {
        var go = new GameObject("Cones");
        // The object stays inactive until both mesh holders are assigned, so the cone is never
        // active with only some of them set.
        go.SetActive(false);
        go.Transform.SetParent(c.Transform, false);
        var fov = go.AddComponent<FieldOfView>();
        fov.viewMeshHolder = Holder("View", go);
        fov.weaponMeshHolder = Holder("Firing", go);
        go.SetActive(true);
        c.fieldOfView = fov;
        return fov;
    }

    private static MeshFilter Holder(string name, GameObject parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var filter = go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>().shading = Shading.Transparent;
        return filter;
    }
}
