using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.App;

/// <summary>How a text is drawn with a font: face colour, outline and drop shadow. Handed to text components.</summary>
public sealed class FontMaterial : ITextLook
{
    public Color faceColor = Color.White;
    public Color outlineColor = Color.Black;
    public float outlineWidth;
    public Color shadowColor = new(0f, 0f, 0f, 0.5f);
    public float shadowOffsetX;
    public float shadowOffsetY;

    Color ITextLook.FaceColor => faceColor;
    Color ITextLook.OutlineColor => outlineColor;
    float ITextLook.OutlineWidth => outlineWidth;
    Color ITextLook.ShadowColor => shadowColor;
    Vector2 ITextLook.ShadowOffset => new(shadowOffsetX, shadowOffsetY);
}
