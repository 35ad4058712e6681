/*
 * Checks who owns a material and which renderers are offered for drawing. A renderer's own
 * material starts from its fields; assigning Material copies, while assigning SharedMaterial keeps
 * the reference, so later edits show on all users. The tests tell these apart by editing one side
 * and reading the other. The registry test follows renderers through deactivation, destruction and
 * reset.
 */
using System.Numerics;
using Sightline.Engine.Rendering;
using EngineRuntime = Sightline.Engine.Runtime;

namespace Sightline.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    /// <summary>
    /// The render registry is static, so renderers left by another test would appear in the list
    /// checks without this reset.
    /// </summary>
    public MaterialTests()
    {
        EngineRuntime.Reset();
        EngineRuntime.ThrowExceptions = true;
    }

    /// <summary>
    /// Sets the look through the component's fields only; the tests then read it back from
    /// Material, which shows that the fields reach it.
    /// </summary>
    private static MeshRenderer NewRenderer(string name, Color color)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().primitive = PrimitiveType.Cube;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.color = color;
        renderer.rimColor = Color.Cyan;
        renderer.shading = Shading.Transparent;
        return renderer;
    }

    [Fact]
    public void Each_renderer_tints_its_own_material_unless_one_is_shared_on_purpose()
    {
        var a = NewRenderer("A", Color.Red);
        var b = NewRenderer("B", Color.Red);
        Assert.Equal(Color.Red, a.Material.GetColor("_Color"));
        // The list view must hold the same instance, or tinting through one would not show in the
        // other.
        Assert.Same(a.Material, Assert.Single(a.Materials));
        Assert.Equal(Color.Cyan, a.Material.GetColor("_RimColor"));
        Assert.Equal(Shading.Transparent, a.Material.Shading);

        // Both renderers began with equal colours, so b staying red proves separate materials and
        // not just separate starting values.
        a.Material.SetColor("_Color", Color.Green);
        Assert.Equal(Color.Red, b.Material.Color);

        // Assigning copies; sharing does not.
        var look = new Material("Look") { Color = Color.Blue };
        a.Material = look;
        // The edit comes after the assignment, so a kept reference would turn the renderer yellow.
        look.Color = Color.Yellow;
        Assert.Equal(Color.Blue, a.Material.Color);
        a.SharedMaterial = look;
        b.SharedMaterial = look;
        // One edit must show through both renderers, since neither made a copy.
        look.Color = Color.Magenta;
        Assert.Equal(Color.Magenta, a.Material.Color);
        Assert.Same(a.Material, b.Material);
        Assert.Same(look, Assert.Single(b.Materials));
    }

    [Fact]
    public void Named_values_round_trip_default_to_zero_and_copy_deeply()
    {
        var source = new Material("Source", Shading.Transparent);
        // Reading a name that was not set gives a default and does not throw. The texture value
        // differs: it starts at scale 1 and offset 0.
        Assert.Equal(Color.Black, source.GetColor("_Glow"));
        Assert.Equal(Vector4.Zero, source.GetVector("_Wind"));
        Assert.Equal(new Vector4(1, 1, 0, 0), source.GetVector("_Texture_ST"));

        source.SetColor("_Glow", Color.Yellow);
        source.SetVector("_Texture_ST", new Vector4(4, 2, 0.5f, 0));
        source.SetVector("_Wind", Vector4.One);
        var copy = new Material(source);
        // The source is changed only after the copy is made, so shared storage between the two
        // would show up below.
        source.SetColor("_Glow", Color.Red);
        source.SetVector("_Wind", Vector4.Zero);

        Assert.Equal(Color.Yellow, copy.GetColor("_Glow"));
        Assert.Equal(Vector4.One, copy.GetVector("_Wind"));
        Assert.Equal(new Vector4(4, 2, 0.5f, 0), copy.TextureScaleOffset);
        Assert.Equal(Shading.Transparent, copy.Shading);
        // Get returns a default for unset names, so HasColor is the way to tell a set value from a
        // missing one.
        Assert.True(copy.HasColor("_Glow"));
        Assert.False(copy.HasColor("_Other"));
    }

    [Fact]
    public void Only_live_renderers_are_listed_for_drawing()
    {
        var a = NewRenderer("A", Color.Red);
        var b = NewRenderer("B", Color.Red);
        // The comparison includes order: renderers are listed as they were made.
        Assert.Equal(new Renderer[] { a, b }, RenderRegistry.Renderers);
        a.GameObject.SetActive(false);
        Assert.Equal(new Renderer[] { b }, RenderRegistry.Renderers);
        Object.Destroy(b.GameObject);
        // The step gives the destruction a frame to take effect before the list is read.
        EngineRuntime.Step(0.016f);
        Assert.Empty(RenderRegistry.Renderers);
        // An inactive object leaves the list but stays alive, so activating it brings its renderer
        // back.
        a.GameObject.SetActive(true);
        Assert.Equal(new Renderer[] { a }, RenderRegistry.Renderers);
        EngineRuntime.Reset();
        Assert.Empty(RenderRegistry.Renderers);
    }
}
