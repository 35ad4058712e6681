using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>
/// A text's look when its <see cref="Graphic.Material"/> provides one (the game's font materials): the face
/// colour multiplies the text's colour, an outline of the given width (canvas units) goes around the glyphs, and
/// a drop shadow is drawn at the offset (canvas units, y up) below them. Alpha 0 or width 0 leaves a part out.
/// </summary>
public interface ITextLook
{
    Color FaceColor { get; }
    Color OutlineColor { get; }
    float OutlineWidth { get; }
    Color ShadowColor { get; }
    Vector2 ShadowOffset { get; }
}
