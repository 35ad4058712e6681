/*
 * Runs one test for each character template file found on disk. The test loads the three shipped
 * data tables, builds the arena, instantiates and initialises the template, and then checks its
 * weapon, view mesh, walking and firing in turn. The data has to be loaded before Init, which arms
 * the character from it.
 */
using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Characters;

namespace Sightline.Game.Tests.Characters;

/// <summary>The shipped character templates, on the shipped data: they arm, see, walk and fire.</summary>
public sealed class ShippedCharacterTests : Arena
{
    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        // The order in which the file system lists files is not guaranteed, so sorting keeps the
        // list of cases stable.
        foreach (var file in Directory.GetFiles(Path.Combine(ShippedAssets, "Prefabs", "Characters"), "*.json").Order())
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_shipped_character_arms_sees_walks_and_fires(string name)
    {
        var loader = new GameDataLoader(new GameIniReader());
        foreach (var (node, file) in new[] { ("weapons", "Data/weapons"), ("melees", "Data/melees"), ("characters", "Data/characters") })
            loader.LoadContext(node, file, null);
        Build();

        var go = Engine.Object.Instantiate(CharacterPrefabs.Get("Characters/" + name)!, new System.Numerics.Vector3(4f, 0f, 4f),
            System.Numerics.Quaternion.Identity);
        var c = go.GetComponent<Character>()!;
        c.Init(game);
        Frames(2);

        Assert.NotNull(c.weapon);
        Assert.Equal(c.weaponRoot, c.weapon!.Transform.Parent);
        Assert.NotEmpty(c.materials);
        // A lone centre vertex would mean an empty cone.
        Assert.True(c.fieldOfView!.viewMesh!.VertexCount > 1);

        c.Move(new Geometry.Vec2(10f, 10f));
        Frames(30);
        Assert.True(c.GetPosition().x > 4f);

        // Set by hand so that the shot does not depend on the state of the fire cycle.
        c.weapon.canShoot = true;
        c.Shoot(c.GetDirection(), null);
        // Counted before another frame runs, while the whole salvo is still in flight.
        Assert.Equal(c.weapon.bullets, Engine.Object.FindObjectsOfType<Projectile>().Length);
    }
}
