/*
 * Writes a texture and a template to the asset folder, then loads and instantiates the template to
 * see its look arrive on the renderer. The JSON fields end up as named values on a material, which
 * belongs to one instance, while the built-in mesh is shared. A child object carries a particle
 * burst, which shows that nested components start up too.
 */
using Sightline.Engine.Rendering;
using Sightline.Engine.Tests.Runtime;

namespace Sightline.Engine.Tests.Rendering;

/// <summary>How a template asks for a look: a built-in shape, colours, a shading and a texture by path.</summary>
public sealed class LookTemplateTests : WorldTest
{
    private const string OnePixelPng = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==";

    public LookTemplateTests()
    {
        Directory.CreateDirectory(Path.Combine(AssetRoot, "Textures"));
        // Saved with an extension, while the template asks for Textures/crate without one, so the
        // loader has to find the .png itself.
        File.WriteAllBytes(Path.Combine(AssetRoot, "Textures", "crate.png"), Convert.FromBase64String(OnePixelPng));
        // One colour is given as a hex string and the other as an array, so both spellings are
        // covered.
        WriteAsset("Looks/Pickup", """
            { "name": "Pickup", "components": [
                { "type": "MeshFilter", "fields": { "primitive": "Cube" } },
                { "type": "MeshRenderer", "fields": { "color": "#3385FF", "rimColor": [1, 1, 0.5, 1], "shading": "Transparent",
                    "texture": "Textures/crate", "textureScaleOffset": [2, 2, 0, 0] } } ],
              "children": [ { "name": "Glow", "components": [
                { "type": "ParticleSystem", "fields": { "maxParticles": 8, "burstCount": 5, "playOnAwake": true, "startColor": "#FFFF00" } } ] } ] }
            """);
    }

    [Fact]
    public void Instances_of_a_look_get_its_shape_colours_shading_and_texture_each_in_their_own_material()
    {
        var template = Resources.Load<GameObject>("Looks/Pickup")!;
        var a = Object.Instantiate(template);
        var b = Object.Instantiate(template);
        var ra = a.GetComponent<MeshRenderer>()!;
        var rb = b.GetComponent<MeshRenderer>()!;

        // The same mesh instance is expected, since built-in shapes are handed out from a shared
        // set and not built per object.
        Assert.Same(Primitives.Get(PrimitiveType.Cube), ra.Filter!.Mesh);
        Assert.Equal(Color.FromBytes(0x33, 0x85, 0xFF), ra.Material.GetColor("_Color"));
        // The alpha of 1 in the JSON equals the default of the three-value constructor.
        Assert.Equal(new Color(1, 1, 0.5f), ra.Material.GetColor("_RimColor"));
        Assert.Equal(Shading.Transparent, ra.Material.Shading);
        // X is the first of the four scale and offset numbers, 2 in the template.
        Assert.Equal(2, ra.Material.GetVector("_Texture_ST").X);
        Assert.Equal(1, ra.Material.MainTexture!.Width);

        // Tinting one pickup (a hit flash) leaves the other and the template alone.
        ra.Material.SetColor("_Color", Color.Red);
        Assert.NotSame(ra.Material, rb.Material);
        Assert.Equal(Color.FromBytes(0x33, 0x85, 0xFF), rb.Material.Color);
        // A further instance made after the tint shows that the template itself kept its colour.
        Assert.Equal(Color.FromBytes(0x33, 0x85, 0xFF), Object.Instantiate(template).GetComponent<MeshRenderer>()!.Material.Color);

        // The burst of 5 fits under the cap of 8 and is present without a step, so it was emitted
        // during instantiation.
        Assert.Equal(5, a.GetComponentInChildren<ParticleSystem>()!.ParticleCount);
        Assert.Empty(Errors);
    }
}
