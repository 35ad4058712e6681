/*
 * Sets up the whole demo scene in one pass. Build checks the enemy count, places the camera, then
 * creates the floor and walls, the scenery, the hero, the enemies and the interface. One DemoWalls
 * object is filled first and then shared by the hero, the enemies and their view cones, so they
 * all work from the same obstacles. Floor presses reach the hero through DemoGroundPicker and
 * DemoGround, and the interface button reaches the cones through a callback.
 */
using System.Globalization;
using System.Numerics;
using Sightline.Desktop.Options;
using Sightline.Engine;
using Sightline.Engine.Input;
using Sightline.Engine.Rendering;
using Camera = Sightline.Engine.Rendering.Camera;
using Random = Sightline.Engine.Random;

namespace Sightline.Desktop.Demo;

/// <summary>
/// A room to try the window with until the game starts here: walls, a hero who walks where the floor is
/// clicked, wandering enemies with view cones that walls cut, and an interface over it. "--demo-characters N"
/// sets how many enemies walk about (6 by default).
/// </summary>
public static class DemoRoom
{
    /// <summary>
    /// Floor coordinates: X is world x and Y is world z. They match the 10 by 16 floor quad and the
    /// inner faces of the outer walls.
    /// </summary>
    private static readonly Vector2 RoomMin = new(-5, -8);
    private static readonly Vector2 RoomMax = new(5, 8);

    public static void Build(DesktopOptions options)
    {
        // Stays 6 when the option is absent. Otherwise the parse overwrites it, and text that is
        // not a whole number or lies outside 0..500 throws before anything is created; 0 is
        // accepted and gives a room without enemies.
        var enemies = 6;
        if (options.Get("demo-characters") is { } text &&
            (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out enemies) || enemies < 0 || enemies > 500))
            throw new OptionsException($"Option --demo-characters needs a whole number in 0..500, got '{text}'.");

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.07f, 0.08f, 0.11f);
        camera.OrthographicSize = 10.2f;
        cameraObject.Transform.Rotation = Quat.Euler(62, 0, 0);
        // The rotation has to be set first, because Forward depends on it. Backing off 30 units
        // along the view puts (0, 0, -0.6) in the centre of the picture, with the camera at about
        // (0, 26.5, -14.7).
        cameraObject.Transform.Position = new Vector3(0, 0, -0.6f) - cameraObject.Transform.Forward * 30f;

        var walls = new DemoWalls();
        var floor = new GameObject("Floor");
        var floorLook = DemoLooks.Part(floor, "Tiles", PrimitiveType.Quad, Vector3.Zero, new Vector3(10, 1, 16), new Color(0.8f, 0.8f, 0.78f));
        if (File.Exists(Path.Combine(Resources.Root, "Textures/floor_tiles.png")))
        {
            floorLook.Material.MainTexture = Resources.Load<Sightline.Engine.UI.Texture2D>("Textures/floor_tiles");
            // Five by eight repeats over 10 by 16 units make each repeat a square of two units.
            floorLook.Material.TextureScaleOffset = new Vector4(5, 8, 0, 0);
        }
        // The outer walls are 0.4 thick and centred 0.2 outside the room, so their inner faces lie
        // on its edge: 8.2 - 0.2 = 8. The 10.8 length reaches across the corners.
        AddWall(floor, walls, new Vector2(0, 8.2f), new Vector2(10.8f, 0.4f));
        AddWall(floor, walls, new Vector2(0, -8.2f), new Vector2(10.8f, 0.4f));
        AddWall(floor, walls, new Vector2(5.2f, 0), new Vector2(0.4f, 16.4f));
        AddWall(floor, walls, new Vector2(-5.2f, 0), new Vector2(0.4f, 16.4f));
        // The inner walls leave ways through: this one covers x from -5 to 0, the next from 0.6 to
        // 5, and the last runs along z from 4 to 6.4.
        AddWall(floor, walls, new Vector2(-2.5f, 2.5f), new Vector2(5, 0.4f));
        AddWall(floor, walls, new Vector2(2.8f, -2.5f), new Vector2(4.4f, 0.4f));
        AddWall(floor, walls, new Vector2(1.5f, 5.2f), new Vector2(0.4f, 2.4f));

        var metal = File.Exists(Path.Combine(Resources.Root, "Textures/metal.png")) ? Resources.Load<Sightline.Engine.UI.Texture2D>("Textures/metal") : null;
        DemoLooks.Elevator(new Vector3(-3.6f, 0, 6.8f), metal);
        DemoLooks.Pickup(new Vector3(2f, 0, -5.5f), new Color(0.3f, 0.55f, 1f));
        DemoLooks.Pickup(new Vector3(-3.5f, 0, -1f), new Color(0.35f, 0.85f, 0.4f));
        foreach (var coin in new[] { new Vector2(3.6f, 6.8f), new Vector2(4.1f, 6.2f), new Vector2(3.2f, 6.1f), new Vector2(-1.5f, -4.5f) })
            DemoLooks.Coin(new Vector3(coin.X, 0, coin.Y));
        var shot = DemoLooks.Projectile(new Vector3(-4.5f, 0, -3.5f));
        var shuttle = shot.AddComponent<DemoShuttle>();
        shuttle.from = new Vector3(-4.5f, 0, -3.5f);
        shuttle.to = new Vector3(4.5f, 0, -3.5f);

        var hero = DemoLooks.Character("Hero", DemoLooks.PlayerColor, new Vector3(0, 0, -6));
        hero.GetComponentInChildren<MeshRenderer>()!.Material.RimColor = new Color(0.5f, 0.8f, 1f);
        var walker = hero.AddComponent<DemoWalker>();
        walker.walls = walls;
        walker.speed = 4f;
        var trail = hero.AddComponent<TrailRenderer>();
        trail.startWidth = 0.35f;
        trail.time = 0.5f;
        trail.startColor = new Color(0.4f, 0.75f, 1f, 0.6f);
        trail.endColor = new Color(0.4f, 0.75f, 1f, 0f);
        var sparks = hero.AddComponent<ParticleSystem>();
        sparks.emissionRate = 12;
        sparks.startSpeed = 2.5f;
        sparks.spreadAngle = 35;
        sparks.gravity = 4;
        sparks.startColor = new Color(1f, 0.85f, 0.3f);
        sparks.endColor = new Color(1f, 0.4f, 0.1f, 0f);
        sparks.Play();

        // This must sit on the same object the picker reports, since DemoGround ignores hits whose
        // GameObject is not its own.
        var ground = floor.AddComponent<DemoGround>();
        ground.hero = walker;
        EventSystem.WorldPicker = new DemoGroundPicker(floor, RoomMin, RoomMax);

        var cones = new List<GameObject>();
        for (var i = 0; i < enemies; i++)
        {
            Vector2 spot;
            // Draws again until the spot is clear of the walls, so every wall must have been added
            // by now. Other characters are not checked, and enemies may start overlapping.
            do
                spot = new Vector2(Random.Range(RoomMin.X + 0.6f, RoomMax.X - 0.6f), Random.Range(RoomMin.Y + 0.6f, RoomMax.Y - 0.6f));
            while (walls.IsInside(spot, 0.5f));
            var enemy = DemoLooks.Character("Enemy " + i, DemoLooks.EnemyColor, new Vector3(spot.X, 0, spot.Y));
            enemy.Transform.Yaw = Random.Range(0f, 360f);
            var wanderer = enemy.AddComponent<DemoWalker>();
            wanderer.wander = true;
            wanderer.speed = 1.6f;
            wanderer.walls = walls;
            // Wander limits lie one unit inside the room: x from -4 to 4 and z from -7 to 7.
            wanderer.roomMin = RoomMin + Vector2.One;
            wanderer.roomMax = RoomMax - Vector2.One;
            // The part gets no built-in shape. As a child at zero offset it moves and turns with
            // its enemy.
            var coneRenderer = DemoLooks.Part(enemy, "ViewCone", PrimitiveType.None, Vector3.Zero, Vector3.One,
                new Color(1f, 0.85f, 0.3f, 1f), Shading.Transparent);
            coneRenderer.GameObject.AddComponent<DemoViewCone>().walls = walls;
            cones.Add(coneRenderer.GameObject);
        }

        DemoInterface.Build(show =>
        {
            // Switches only the cone objects, so hidden cones leave their enemies walking. The
            // list is captured by the callback and outlives Build.
            foreach (var cone in cones)
                cone.SetActive(show);
        });
    }

    /// <summary>
    /// Adds a wall both to the picture and to the shared obstacles from the same centre and size,
    /// so the two agree. The centre is used as a local position too, which holds because the floor
    /// stands at the origin.
    /// </summary>
    private static void AddWall(GameObject parent, DemoWalls walls, Vector2 center, Vector2 size)
    {
        const float Height = 1.2f;
        var look = DemoLooks.Part(parent, "Wall", PrimitiveType.Cube, new Vector3(center.X, Height * 0.5f, center.Y), new Vector3(size.X, Height, size.Y),
            DemoLooks.WallColor);
        look.Material.RimColor = new Color(0.15f, 0.15f, 0.2f);
        if (File.Exists(Path.Combine(Resources.Root, "Textures/wall.png")))
        {
            // One brick panel per two units of the wall's length.
            look.Material.MainTexture = Resources.Load<Sightline.Engine.UI.Texture2D>("Textures/wall");
            // Repeats are whole and at least one. A length of 16.4 gives 8 and 2.4 gives 1; a
            // length of 5 gives 2, because MathF.Round takes 2.5 to the even neighbour.
            look.Material.TextureScaleOffset = new Vector4(MathF.Max(1, MathF.Round(MathF.Max(size.X, size.Y) / 2)), 1, 0, 0);
        }
        walls.Add(center, size);
    }
}
