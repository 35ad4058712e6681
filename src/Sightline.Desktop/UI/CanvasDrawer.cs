using System.Numerics;
using Raylib_cs;
using Sightline.Desktop.Hosting;
using Sightline.Engine;
using Sightline.Engine.UI;
using EngineColor = Sightline.Engine.Color;
using EngineImage = Sightline.Engine.UI.Image;
using RayColor = Raylib_cs.Color;
using RayTexture = Raylib_cs.Texture2D;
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
    private const int PurgeInterval = 600;

    // PERF: everything the walk needs is kept between frames; a warm frame allocates nothing.
    private readonly UITextureCache _textures = new();
    private readonly UIFontCache _fonts = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _graphics = new(4);
    private readonly Dictionary<Text, TextCodepoints> _texts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> _deadTexts = new();
    private readonly Vector2[] _fan = new Vector2[ImageFill.MaxRadialPoints];
    private float _screenHeight;
    private int _frames;

    public CanvasDrawer()
    {
        Text.Measurer = new RaylibTextMeasurer(_fonts);
    }

    /// <summary>Interfaces draw over everything else the host overlays.</summary>
    public int Order => 100;

    public void Draw(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
            return;
        _fonts.Ready = true;
        _screenHeight = screenHeight;
        Canvas.GetDrawOrder(_canvases);
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            Walk(c.Transform, c.RootLayout, 1f);
        }
        _canvases.Clear();
        if (++_frames % PurgeInterval == 0)
            Purge();
    }

    private void Walk(Transform t, in RectLayout layout, float alpha)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy)
            return;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled)
        {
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
        _graphics.Clear();
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            Walk(child, UILayout.Child(child, layout), alpha);
        }
    }

    private void DrawImage(EngineImage image, in RectLayout layout, EngineColor color)
    {
        var sprite = image.Sprite;
        var texture = sprite != null ? _textures.Get(sprite.Texture) : _textures.White;
        var source = sprite != null ? SourceOf(sprite) : new Rectangle(0f, 0f, 1f, 1f);
        var tint = ToRay(color);
        var rect = image.GetDrawingRect(layout.LocalRect);
        switch (image.Type)
        {
            case ImageType.Sliced when sprite != null && sprite.Border != Vector4.Zero:
            {
                var b = sprite.Border;
                var info = new NPatchInfo
                {
                    Source = source,
                    Left = (int)b.X,
                    Bottom = (int)b.Y,
                    Right = (int)b.Z,
                    Top = (int)b.W,
                    Layout = NPatchLayout.NinePatch,
                };
                Raylib.DrawTextureNPatch(texture, info, ScreenOf(layout, rect), Vector2.Zero, 0f, tint);
                break;
            }
            case ImageType.Filled when image.FillMethod == FillMethod.Radial360:
                DrawRadial(texture, source, image, rect, layout, tint);
                break;
            case ImageType.Filled:
            {
                var part = ImageFill.LinearPart(rect, image.FillMethod, image.FillOrigin, image.FillAmount, out var uv);
                if (part.Width <= 0f || part.Height <= 0f)
                    return;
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

    private void DrawRadial(RayTexture texture, Rectangle source, EngineImage image, Rect rect, in RectLayout layout, RayColor tint)
    {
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
        Rlgl.TexCoord2f((source.X + fx * source.Width) / texture.Width, (source.Y + (1f - fy) * source.Height) / texture.Height);
        var s = layout.ToScreen(local);
        Rlgl.Vertex2f(s.X, _screenHeight - s.Y);
    }

    private void DrawRaw(RawImage raw, in RectLayout layout, EngineColor color)
    {
        var texture = raw.Texture != null ? _textures.Get(raw.Texture) : _textures.White;
        var uv = raw.UvRect;
        var source = new Rectangle(uv.X * texture.Width, (1f - uv.Y - uv.Height) * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        Raylib.DrawTexturePro(texture, source, ScreenOf(layout, layout.LocalRect), Vector2.Zero, 0f, ToRay(color));
    }

    private unsafe void DrawText(Text text, in RectLayout layout, EngineColor color)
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
        if (cps.Update(text.Value) && !_fonts.Require(text.Font, cps.Codepoints.AsSpan(0, cps.Count)))
            text.InvalidateLayout();
        var font = _fonts.Get(text.Font);
        var box = layout.LocalRect;
        var lines = text.GetLayout(box.Size);
        var size = lines.FontSize * MathF.Abs(layout.Scale.Y);
        if (size < 1f)
            return;
        var spacing = RaylibTextMeasurer.Spacing * lines.FontSize / font.BaseSize * MathF.Abs(layout.Scale.X);
        var tint = ToRay(color);
        fixed (int* all = cps.Codepoints)
        {
            for (var i = 0; i < lines.LineCount; i++)
            {
                var line = lines.Lines[i];
                var first = cps.IndexOfChar[line.Start];
                var count = cps.IndexOfChar[line.Start + line.Length] - first;
                if (count <= 0)
                    continue;
                var origin = text.GetLineOrigin(lines, i, box);
                var topLeft = layout.ToScreen(new Vector2(origin.X, origin.Y + lines.LineHeight));
                Raylib.DrawTextCodepoints(font, all + first, count, new Vector2(topLeft.X, _screenHeight - topLeft.Y), size, spacing, tint);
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
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new Rectangle(min.X, _screenHeight - max.Y, max.X - min.X, max.Y - min.Y);
    }

    private static RayColor ToRay(EngineColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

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
        if (Text.Measurer is RaylibTextMeasurer)
            Text.Measurer = FixedWidthTextMeasurer.Instance;
        _textures.Dispose();
        _fonts.Dispose();
    }
}
