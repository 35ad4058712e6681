/*
 * Walks the canvases once per frame and draws their graphics with Raylib. Draw collects the
 * canvases and Walk recurses through each tree, carrying layout and group alpha down and handing
 * each visible graphic to DrawImage, DrawRaw or DrawText. Those turn local rectangles, whose y
 * runs up, into window pixels through ScreenOf, Vertex or DrawLines, all of which flip y with the
 * height stored at the start of Draw. The clip and the component list are also shared by the whole
 * walk, so Walk restores or empties them itself. The font cache serves the text measurer too,
 * which keeps layout and drawing on the same glyphs.
 */
using System.Numerics;
using Raylib_cs;
using Sightline.Desktop.Hosting;
using Sightline.Engine;
using Sightline.Engine.UI;
using EngineColor = Sightline.Engine.Color;
using EngineImage = Sightline.Engine.UI.Image;
using RayColor = Raylib_cs.Color;
using RayTexture = Raylib_cs.Texture2D;
using EngineFont = Sightline.Engine.UI.Font;
using Transform = Sightline.Engine.Transform;

namespace Sightline.Desktop.UI;

/// <summary>
/// Draws every enabled canvas over the 3D view, bottom canvas first and, inside one, in sibling order: images
/// (simple, nine-sliced, filled horizontally, vertically or radially), raw images and texts, each in its colour
/// times its state tint times the alpha of the groups above. It is the window's overlay after the 3D pass
/// (<see cref="DesktopHooks.AddOverlay"/>); layout reads the window size the host gives the cameras.
/// </summary>
public sealed class CanvasDrawer : IOverlayRenderer, IDisposable
{
    /// <summary>
    /// Frames between two sweeps for destroyed objects, so 600 is about ten seconds at 60 frames
    /// per second.
    /// </summary>
    private const int PurgeInterval = 600;

    // PERF: everything the walk needs is kept between frames; a warm frame allocates nothing.
    private readonly UITextureCache _textures = new();
    private readonly UIFontCache _fonts = new();
    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// One list serves every level of the recursion. That works only because Walk empties it before
    /// going down to the children.
    /// </summary>
    private readonly List<Graphic> _graphics = new(4);
    /// <summary>
    /// Decoded characters per text, keyed by the object itself. An entry keeps its text reachable
    /// until Purge drops it.
    /// </summary>
    private readonly Dictionary<Text, TextCodepoints> _texts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> _deadTexts = new();
    private readonly Vector2[] _fan = new Vector2[ImageFill.MaxRadialPoints];
    private float _screenHeight;
    private int _frames;
    // The clip of the masks being walked, in window pixels (y down); none while no mask is open.
    private Rectangle? _clip;

    /// <summary>
    /// Installs the measurer for all texts, so layouts asked for outside drawing use this drawer's
    /// fonts as well. Until the first Draw sets Ready, it can only estimate widths.
    /// </summary>
    public CanvasDrawer()
    {
        Text.Measurer = new RaylibTextMeasurer(_fonts);
    }

    /// <summary>The font for characters a text's own font has no glyph for.</summary>
    public EngineFont? FallbackFont
    {
        get => _fonts.Fallback;
        set => _fonts.Fallback = value;
    }

    /// <summary>Interfaces draw over everything else the host overlays.</summary>
    public int Order => 100;

    public void Draw(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
            return;
        // Must come before the walk: without it TryGetBuilt refuses every font and the texts would
        // be laid out with estimated widths.
        _fonts.Ready = true;
        _screenHeight = screenHeight;
        Canvas.GetDrawOrder(_canvases);
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            Walk(c.Transform, c.RootLayout, 1f);
        }
        // Drops the references but keeps the list's capacity for the next frame.
        _canvases.Clear();
        if (++_frames % PurgeInterval == 0)
            Purge();
    }

    /// <summary>
    /// Draws the object's own graphics first and its children afterwards, so children cover their
    /// parent. An inactive object, or a group whose alpha comes to zero, ends the walk for its
    /// whole subtree.
    /// </summary>
    private void Walk(Transform t, in RectLayout layout, float alpha)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy)
            return;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled)
        {
            // The result also goes down to the children. With 0.5 from above and a group alpha of
            // 0.5 the subtree draws at 0.25, or at 0.5 if the group ignores its parents.
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            if (alpha <= 0f)
                return;
        }
        go.GetComponents(_graphics);
        for (var i = 0; i < _graphics.Count; i++)
        {
            var g = _graphics[i];
            if (!g.IsActiveAndEnabled)
                continue;
            var color = g.Color * g.TintColor;
            color = color with { A = color.A * alpha };
            if (color.A <= 0f)
                continue;
            switch (g)
            {
                case EngineImage image: DrawImage(image, layout, color); break;
                case RawImage raw: DrawRaw(raw, layout, color); break;
                case Text text: DrawText(text, layout, color); break;
            }
        }
        // Has to happen before the recursion below, which fills the same list for each child.
        _graphics.Clear();
        if (t.ChildCount == 0)
            return;
        var mask = go.GetComponent<RectMask>();
        // Kept on the stack so the clip of the enclosing mask can be put back once the children
        // are done. The object's own graphics are already drawn, so its mask clips only its
        // descendants.
        var outer = _clip;
        if (mask != null && mask.Enabled)
        {
            // A mask inside a mask keeps the overlap of both.
            var own = ScreenOf(layout, layout.LocalRect);
            var clip = outer is { } o ? Intersect(o, own) : own;
            _clip = clip;
            Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y),
                (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            Walk(child, UILayout.Child(child, layout), alpha);
        }
        if (mask != null && mask.Enabled)
        {
            // Raylib keeps a single scissor rectangle, not a stack. Ending it here inside another
            // mask would leave the remaining siblings unclipped, so the outer rectangle is set
            // again instead.
            _clip = outer;
            if (outer is { } o)
                Raylib.BeginScissorMode((int)MathF.Floor(o.X), (int)MathF.Floor(o.Y), (int)MathF.Ceiling(o.Width), (int)MathF.Ceiling(o.Height));
            else
                Raylib.EndScissorMode();
        }
    }

    /// <summary>
    /// Overlap of two rectangles. Spans 0..100 and 50..150 give 50..100; for spans that don't meet,
    /// such as 0..10 and 20..30, the negative width is raised to 0 and nothing shows.
    /// </summary>
    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private void DrawImage(EngineImage image, in RectLayout layout, EngineColor color)
    {
        var sprite = image.Sprite;
        // An image without a sprite takes the white texture, so it comes out as a plain block of
        // its tint and can still be filled.
        var texture = sprite != null ? _textures.Get(sprite.Texture) : _textures.White;
        var source = sprite != null ? SourceOf(sprite) : new Rectangle(0f, 0f, 1f, 1f);
        var tint = ToRay(color);
        var rect = image.GetDrawingRect(layout.LocalRect);
        switch (image.Type)
        {
            // A sliced image without a sprite or without borders falls through to the default case
            // and is stretched whole.
            case ImageType.Sliced when sprite != null && sprite.Border != Vector4.Zero:
                DrawSliced(texture, source, sprite.Border, ScreenOf(layout, rect), layout.Scale, tint);
                break;
            case ImageType.Filled when image.FillMethod == FillMethod.Radial360:
                DrawRadial(texture, source, image, rect, layout, tint);
                break;
            case ImageType.Filled:
            {
                var part = ImageFill.LinearPart(rect, image.FillMethod, image.FillOrigin, image.FillAmount, out var uv);
                if (part.Width <= 0f || part.Height <= 0f)
                    return;
                // The fill's uv counts from the bottom while texture rows count from the top. For
                // a 64-pixel-high source at 0, a bottom quarter (uv.Y 0, height 0.25) becomes rows
                // 48 to 64.
                var cut = new Rectangle(
                    source.X + uv.X * source.Width,
                    source.Y + (1f - uv.Y - uv.Height) * source.Height,
                    uv.Width * source.Width,
                    uv.Height * source.Height);
                Raylib.DrawTexturePro(texture, cut, ScreenOf(layout, part), Vector2.Zero, 0f, tint);
                break;
            }
            default:
                Raylib.DrawTexturePro(texture, source, ScreenOf(layout, rect), Vector2.Zero, 0f, tint);
                break;
        }
    }

    // Nine patches: the corners keep their size (one sprite pixel per canvas unit, so they scale with the canvas),
    // the edges stretch along one axis and the middle along both. A rectangle smaller than its borders squeezes them.
    private static void DrawSliced(RayTexture texture, Rectangle source, Vector4 border, Rectangle dest, Vector2 scale, RayColor tint)
    {
        // The border holds left, bottom, right and top in X, Y, Z and W. Absolute scales keep the
        // sizes positive on a mirrored canvas.
        float l = border.X * MathF.Abs(scale.X), r = border.Z * MathF.Abs(scale.X);
        float b = border.Y * MathF.Abs(scale.Y), t = border.W * MathF.Abs(scale.Y);
        if (l + r > dest.Width && l + r > 0f)
        {
            // Both sides shrink by the same factor so they just meet. Borders of 20 and 20 in a
            // width of 30 give 0.75, so 15 each, and the middle column vanishes.
            var k = dest.Width / (l + r);
            l *= k;
            r *= k;
        }
        if (t + b > dest.Height && t + b > 0f)
        {
            var k = dest.Height / (t + b);
            t *= k;
            b *= k;
        }
        // Four cut lines per axis bound the three patches. Source cuts use the unscaled border and
        // destination cuts the scaled one: a border of 8 at scale 2 spreads 8 texels over 16
        // pixels. The top border comes first in y because both rectangles run downwards.
        Span<float> sx = stackalloc float[] { source.X, source.X + border.X, source.X + source.Width - border.Z, source.X + source.Width };
        Span<float> sy = stackalloc float[] { source.Y, source.Y + border.W, source.Y + source.Height - border.Y, source.Y + source.Height };
        Span<float> dx = stackalloc float[] { dest.X, dest.X + l, dest.X + dest.Width - r, dest.X + dest.Width };
        Span<float> dy = stackalloc float[] { dest.Y, dest.Y + t, dest.Y + dest.Height - b, dest.Y + dest.Height };
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var dw = dx[col + 1] - dx[col];
                var dh = dy[row + 1] - dy[row];
                var sw = sx[col + 1] - sx[col];
                var sh = sy[row + 1] - sy[row];
                // Skips patches squeezed to nothing. Borders that overlap within the sprite give a
                // negative source size, which Raylib would draw mirrored.
                if (dw <= 0f || dh <= 0f || sw <= 0f || sh <= 0f)
                    continue;
                Raylib.DrawTexturePro(texture, new Rectangle(sx[col], sy[row], sw, sh), new Rectangle(dx[col], dy[row], dw, dh), Vector2.Zero, 0f, tint);
            }
        }
    }

    private void DrawRadial(RayTexture texture, Rectangle source, EngineImage image, Rect rect, in RectLayout layout, RayColor tint)
    {
        // The polygon is a fan around its first point, so n points make n - 2 triangles. An empty
        // rectangle is refused below because Vertex divides by its width and height.
        var n = ImageFill.RadialPolygon(rect, image.FillAmount, image.FillOrigin, image.FillClockwise, _fan);
        if (n < 3 || rect.Width <= 0f || rect.Height <= 0f)
            return;
        // Begin first: a new draw mode starts a draw with the default texture, so the texture goes on after it.
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 1; i < n - 1; i++)
        {
            // Raylib culls back faces when the batch is drawn: every triangle goes out front-facing
            // (counter-clockwise as seen on the y-down window), whichever way the sweep turns.
            var a = _fan[0];
            var b = _fan[i];
            var c = _fan[i + 1];
            // The cross product is negative for a clockwise triangle in y-up local space. With
            // (0,0), (0,1), (1,0) it is -1, so at positive scale b and c swap. A canvas mirrored
            // on one axis reverses the winding, and the test reverses with it.
            if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) < 0f == layout.Scale.X * layout.Scale.Y > 0f)
                (b, c) = (c, b);
            Vertex(a, texture, source, rect, layout);
            Vertex(b, texture, source, rect, layout);
            Vertex(c, texture, source, rect, layout);
        }
        Rlgl.SetTexture(0);
        Rlgl.End();
    }

    private void Vertex(Vector2 local, RayTexture texture, Rectangle source, Rect rect, in RectLayout layout)
    {
        var fx = (local.X - rect.X) / rect.Width;
        var fy = (local.Y - rect.Y) / rect.Height;
        // Texture coordinates are fractions of the whole texture, not of the sprite. They are set
        // before the vertex because rlgl attaches the current coordinate to each vertex as it is
        // added.
        Rlgl.TexCoord2f((source.X + fx * source.Width) / texture.Width, (source.Y + (1f - fy) * source.Height) / texture.Height);
        var s = layout.ToScreen(local);
        Rlgl.Vertex2f(s.X, _screenHeight - s.Y);
    }

    private void DrawRaw(RawImage raw, in RectLayout layout, EngineColor color)
    {
        var texture = raw.Texture != null ? _textures.Get(raw.Texture) : _textures.White;
        var uv = raw.UvRect;
        // The uv rectangle is in fractions from the bottom left: y 0.5 with height 0.5 on a
        // 64-pixel-high texture selects rows 0 to 32, the upper half.
        var source = new Rectangle(uv.X * texture.Width, (1f - uv.Y - uv.Height) * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        Raylib.DrawTexturePro(texture, source, ScreenOf(layout, layout.LocalRect), Vector2.Zero, 0f, ToRay(color));
    }

    private void DrawText(Text text, in RectLayout layout, EngineColor color)
    {
        if (text.Value.Length == 0)
            return;
        if (!_texts.TryGetValue(text, out var cps))
        {
            // Laid out before the window had glyphs, perhaps: lay it out again with the real ones.
            cps = new TextCodepoints();
            _texts[text] = cps;
            text.InvalidateLayout();
        }
        // Require runs only when the string has changed. If it reports characters the fonts
        // lacked, earlier widths were estimates and the layout is thrown away.
        if (cps.Update(text.Value) && !_fonts.Require(text.Font, cps.Codepoints.AsSpan(0, cps.Count)))
            text.InvalidateLayout();
        // Rebuilds the text's own font if new characters marked it. This comes before GetLayout
        // because the measurer only estimates while a font is marked.
        var font = _fonts.Get(text.Font);
        var box = layout.LocalRect;
        var lines = text.GetLayout(box.Size);
        var size = lines.FontSize * MathF.Abs(layout.Scale.Y);
        if (size < 1f)
            return;
        // Matches the spacing the measurer adds per glyph, so drawn lines are as wide as the
        // layout expects. At font size 32, base size 64 and scale 2 it is 1 pixel.
        var spacing = RaylibTextMeasurer.Spacing * lines.FontSize / font.BaseSize * MathF.Abs(layout.Scale.X);
        var look = text.Material as ITextLook;
        if (look != null)
        {
            var shadow = look.ShadowColor;
            if (shadow.A > 0f && look.ShadowOffset != Vector2.Zero)
                DrawLines(text, lines, cps, text.Font, layout, box, size, spacing, look.ShadowOffset * layout.Scale, Fade(shadow, color.A));
            var outline = look.OutlineColor;
            var width = look.OutlineWidth * MathF.Abs(layout.Scale.X);
            if (outline.A > 0f && width > 0f)
            {
                // Eight offset copies make the outline; cheap for the short labels of a HUD.
                for (var k = 0; k < 8; k++)
                {
                    // Steps of 45 degrees, each copy moved by the same distance.
                    var angle = k * MathF.PI / 4f;
                    DrawLines(text, lines, cps, text.Font, layout, box, size, spacing, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * width, Fade(outline, color.A));
                }
            }
            // Applied after the shadow and outline are drawn, so the face's own alpha doesn't fade
            // them; they follow only the text's alpha.
            color *= look.FaceColor;
        }
        DrawLines(text, lines, cps, text.Font, layout, box, size, spacing, Vector2.Zero, color);
    }

    private static EngineColor Fade(EngineColor c, float alpha) => c with { A = c.A * alpha };

    /// <summary>
    /// Draws one layer of the text: shadow, one outline copy or the face. The offset is in screen
    /// pixels with y up, since it is added before the flip.
    /// </summary>
    private unsafe void DrawLines(Text text, TextLayout lines, TextCodepoints cps, EngineFont? font, in RectLayout layout, Rect box,
        float size, float spacing, Vector2 screenOffset, EngineColor color)
    {
        var tint = ToRay(color);
        var measurer = Text.Measurer;
        var pxPerUnit = MathF.Abs(layout.Scale.X);
        fixed (int* all = cps.Codepoints)
        {
            for (var i = 0; i < lines.LineCount; i++)
            {
                var line = lines.Lines[i];
                // Lines are cut in UTF-16 units, but glyphs are drawn by codepoint. For "a", a
                // surrogate pair and "b" the map is 0, 1, 1, 2, 3, so a line of length 4 covers
                // codepoints 0 to 3.
                var first = cps.IndexOfChar[line.Start];
                var end = cps.IndexOfChar[line.Start + line.Length];
                if (end <= first)
                    continue;
                var origin = text.GetLineOrigin(lines, i, box);
                // Raylib places text by its top left corner, so the line height is added to the
                // origin while y still points up.
                var topLeft = layout.ToScreen(new Vector2(origin.X, origin.Y + lines.LineHeight)) + screenOffset;
                var pen = new Vector2(topLeft.X, _screenHeight - topLeft.Y);
                // Runs of characters that one font draws: the text's own, or the fallback for what it lacks.
                var runStart = first;
                while (runStart < end)
                {
                    var runFont = _fonts.Resolve(font, all[runStart]);
                    var runEnd = runStart + 1;
                    while (runEnd < end && ReferenceEquals(_fonts.Resolve(font, all[runEnd]), runFont))
                        runEnd++;
                    Raylib.DrawTextCodepoints(_fonts.Get(runFont), all + runStart, runEnd - runStart, pen, size, spacing, tint);
                    if (runEnd < end)
                    {
                        // Moves the pen past this run, needed only when another follows. Advance
                        // picks the fallback font by itself for each character and answers in
                        // canvas units, hence the scale to pixels.
                        for (var k = runStart; k < runEnd; k++)
                            pen.X += measurer.Advance(font, all[k], lines.FontSize) * pxPerUnit;
                    }
                    runStart = runEnd;
                }
            }
        }
    }

    // The sprite's pixel rectangle in Raylib's top-down texture rows.
    private static Rectangle SourceOf(Sprite sprite)
    {
        var r = sprite.Rect;
        return new Rectangle(r.X, sprite.Texture.Height - r.Y - r.Height, r.Width, r.Height);
    }

    // A local rectangle in window pixels, y down.
    private Rectangle ScreenOf(in RectLayout layout, Rect local)
    {
        var a = layout.ToScreen(local.Min);
        var b = layout.ToScreen(local.Max);
        // Sorting the corners keeps width and height positive under a negative scale. The top edge
        // is the larger y: 100..150 in a window 600 high starts at 450.
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new Rectangle(min.X, _screenHeight - max.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// Rounds to the nearest step, so 0.5 gives 128, and clamps because a product of colours above
    /// 1 would otherwise wrap around in the byte.
    /// </summary>
    private static RayColor ToRay(EngineColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    /// <summary>
    /// Destroyed texts are gathered first and removed afterwards, so the dictionary isn't changed
    /// while its keys are being enumerated.
    /// </summary>
    private void Purge()
    {
        _textures.ReleaseDestroyed();
        foreach (var t in _texts.Keys)
        {
            if (t.IsDestroyed)
                _deadTexts.Add(t);
        }
        foreach (var t in _deadTexts)
            _texts.Remove(t);
        _deadTexts.Clear();
    }

    public void Dispose()
    {
        // The measurer reads the font cache, so it is replaced before that cache is disposed;
        // texts can still be measured afterwards, with fixed widths.
        if (Text.Measurer is RaylibTextMeasurer)
            Text.Measurer = FixedWidthTextMeasurer.Instance;
        _textures.Dispose();
        _fonts.Dispose();
    }
}
