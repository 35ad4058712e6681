/*
 * Takes the list of guns from the shipped weapons file, so a gun added there is tested without a
 * change here. For each gun the test looks up the template its section names, checks the parts a
 * shot needs, and then arms a character with it and fires once.
 */
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Game.App;
using Sightline.Game.Characters;

namespace Sightline.Game.Tests.Characters;

/// <summary>Every gun of the shipped data has a template that can fire: muzzle, bullet with a trail, flash.</summary>
public sealed class WeaponTemplateTests : Arena
{
    public static TheoryData<string, string> ShippedWeapons()
    {
        var data = new TheoryData<string, string>();
        var ini = new GameIniReader().Parse("Data/weapons", File.ReadAllText(Path.Combine(ShippedAssets, "Data", "weapons.ini")));
        foreach (var section in ini.Sections)
            data.Add(section.SectionName, section.Keys["prefab"]);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedWeapons))]
    public void A_shipped_gun_has_a_template_that_fires_a_trailed_bullet_from_its_muzzle(string type, string prefab)
    {
        var template = CharacterPrefabs.Get(prefab);
        // The message names both the weapon and the template path, because a bare null check would
        // not say which entry of the data is wrong.
        Assert.True(template != null, $"weapon \"{type}\" has no template \"Prefabs/{prefab}\"");
        var weapon = template!.GetComponent<Weapon>()!;
        Assert.NotNull(weapon.barrelDummy);
        Assert.NotNull(weapon.muzzleFlash);
        Assert.NotNull(weapon.projectile!.GetComponent<Projectile>());
        Assert.NotNull(weapon.projectile.GetComponent<TrailRenderer>());

        // The test writes the weapon record itself, as the shipped file was only parsed for names
        // and not loaded into the game data.
        SetData("weapons." + type, ("prefab", prefab), ("shootRange", 5f), ("bulletSpeed", 20f));
        Build();
        var c = Spawn(3f, 3f, side: 0, weapon: type);
        Frames(1);
        Assert.True(c.weapon!.TryShoot(0f));
        var bullet = Engine.Object.FindObjectsOfType<Projectile>().Single();
        // No frame has run since the shot, so the bullet must still be exactly at the muzzle.
        Assert.Equal(c.weapon.barrelDummy!.Position, bullet.Transform.Position);
    }
}
