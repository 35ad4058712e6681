using System.Numerics;
using Sightline.Engine.UI;

namespace Sightline.Engine.Rendering;

/// <summary>
/// How a surface looks: named colours and vectors, an optional texture and a shading. The drawing code reads
/// "_Color" (tint), "_RimColor" (edge glow, black for none) and "_Texture_ST" (texture tiling x, y and
/// offset z, w); any other names are kept for the game's own use.
/// </summary>
public sealed class Material : Object
{
    public const string ColorName = "_Color";
    public const string RimColorName = "_RimColor";
    public const string TextureScaleOffsetName = "_Texture_ST";

    // PERF: the three names the renderer reads every frame live in fields; only unknown names hit a dictionary.
    private Color _color = Color.White;
    private Color _rimColor = Color.Black;
    private Vector4 _textureScaleOffset = new(1, 1, 0, 0);
    private Dictionary<string, Color>? _colors;
    private Dictionary<string, Vector4>? _vectors;

    public Material(string name = "Material", Shading shading = Shading.Opaque)
    {
        Name = name;
        Shading = shading;
    }

    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        CopyPropertiesFrom(source);
    }

    public Shading Shading { get; set; }
    public Texture2D? MainTexture { get; set; }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public Color RimColor
    {
        get => _rimColor;
        set => _rimColor = value;
    }

    public Vector4 TextureScaleOffset
    {
        get => _textureScaleOffset;
        set => _textureScaleOffset = value;
    }

    public bool HasColor(string name) => name is ColorName or RimColorName || (_colors?.ContainsKey(name) ?? false);

    public void SetColor(string name, Color value)
    {
        switch (name)
        {
            case ColorName: _color = value; break;
            case RimColorName: _rimColor = value; break;
            default: (_colors ??= new())[name] = value; break;
        }
    }

    /// <summary>The colour of that name; black when never set.</summary>
    public Color GetColor(string name) => name switch
    {
        ColorName => _color,
        RimColorName => _rimColor,
        _ => _colors != null && _colors.TryGetValue(name, out var c) ? c : Color.Black,
    };

    public void SetVector(string name, Vector4 value)
    {
        if (name == TextureScaleOffsetName)
            _textureScaleOffset = value;
        else
            (_vectors ??= new())[name] = value;
    }

    /// <summary>The vector of that name; zero when never set.</summary>
    public Vector4 GetVector(string name) =>
        name == TextureScaleOffsetName ? _textureScaleOffset
        : _vectors != null && _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    /// <summary>Takes every value, the texture and the shading of another material (a look swap).</summary>
    public void CopyPropertiesFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shading = source.Shading;
        MainTexture = source.MainTexture;
        _color = source._color;
        _rimColor = source._rimColor;
        _textureScaleOffset = source._textureScaleOffset;
        _colors = source._colors == null ? null : new Dictionary<string, Color>(source._colors);
        _vectors = source._vectors == null ? null : new Dictionary<string, Vector4>(source._vectors);
    }
}
