namespace Sightline.Engine.Rendering;

/// <summary>
/// Something drawn with a material. Every renderer has its own material instance (so tinting one enemy does not
/// tint the rest) unless <see cref="SharedMaterial"/> is set on purpose. Templates set the look through
/// <see cref="color"/>, <see cref="rimColor"/>, <see cref="shading"/> and <see cref="texture"/>. A copy made
/// by Instantiate builds its own material from those fields, not from the original's material.
/// </summary>
public abstract class Renderer : Behaviour
{
    public Color color = Color.White;
    public Color rimColor = Color.Black;
    public Shading shading = Shading.Opaque;
    public string? texture;
    public System.Numerics.Vector4 textureScaleOffset = new(1, 1, 0, 0);

    /// <summary>Draws in front of other transparent things with a lower value.</summary>
    public int sortingOrder;

    private Material? _material;
    private Material[]? _materials;

    /// <summary>This renderer's own material, made from the template fields on first use.</summary>
    // Copies of an object rebuild theirs from the fields; copying this would hand them the original's material.
    [NotSerialized]
    public Material Material
    {
        get => _material ??= BuildMaterial();
        set => _material = new Material(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Uses the given material object itself, shared with whoever else holds it.</summary>
    [NotSerialized]
    public Material SharedMaterial
    {
        get => Material;
        set => _material = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The display materials: this renderer has one, so the list holds <see cref="Material"/>.</summary>
    [NotSerialized]
    public IReadOnlyList<Material> Materials
    {
        get
        {
            if (_materials == null || !ReferenceEquals(_materials[0], Material))
                _materials = [Material];
            return _materials;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RenderRegistry.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        RenderRegistry.Remove(this);
    }

    private Material BuildMaterial()
    {
        var m = new Material(GameObject.Name, shading)
        {
            Color = color,
            RimColor = rimColor,
            TextureScaleOffset = textureScaleOffset,
        };
        if (!string.IsNullOrEmpty(texture))
            m.MainTexture = Resources.Load<UI.Texture2D>(texture);
        return m;
    }
}
