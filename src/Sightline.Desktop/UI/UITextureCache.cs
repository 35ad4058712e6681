/*
 * Keeps one graphics-card texture per engine texture, keyed by object reference, together with the
 * version its pixels came from. Get compares that version on each request and then reuses,
 * overwrites or replaces the copy. The copies belong to this cache, so a texture handed out must
 * not be kept across a later Get, ReleaseDestroyed or Dispose, each of which may unload it.
 */
using Raylib_cs;
using EngineTexture = Sightline.Engine.UI.Texture2D;
using RayTexture = Raylib_cs.Texture2D;

namespace Sightline.Desktop.UI;

/// <summary>The graphics-card copies of the interface's textures, uploaded on first use and again when changed.</summary>
public sealed class UITextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, (RayTexture Texture, int Version)> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _stale = new();
    private RayTexture _white;

    /// <summary>A 1 x 1 white texture for plain colour blocks.</summary>
    public unsafe RayTexture White
    {
        get
        {
            // Id 0 means not uploaded yet; Dispose sets it back to that, so a later read would
            // upload a new one.
            if (_white.Id == 0)
            {
                var pixel = stackalloc byte[] { 255, 255, 255, 255 };
                _white = Upload(pixel, 1, 1);
            }
            return _white;
        }
    }

    public unsafe RayTexture Get(EngineTexture texture)
    {
        if (_uploaded.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version)
                return entry.Texture;
            // UpdateTexture writes over the existing width and height, so only an equal size can
            // be refreshed in place. After a resize the old copy is unloaded and its entry
            // replaced below.
            if (entry.Texture.Width == texture.Width && entry.Texture.Height == texture.Height)
            {
                fixed (byte* p = texture.Pixels)
                    Raylib.UpdateTexture(entry.Texture, p);
                _uploaded[texture] = (entry.Texture, texture.Version);
                return entry.Texture;
            }
            Raylib.UnloadTexture(entry.Texture);
        }
        RayTexture uploaded;
        fixed (byte* p = texture.Pixels)
            uploaded = Upload(p, texture.Width, texture.Height);
        _uploaded[texture] = (uploaded, texture.Version);
        return uploaded;
    }

    /// <summary>Frees the copies of textures that have been destroyed.</summary>
    public void ReleaseDestroyed()
    {
        foreach (var t in _uploaded.Keys)
        {
            if (t.IsDestroyed)
                _stale.Add(t);
        }
        foreach (var t in _stale)
        {
            Raylib.UnloadTexture(_uploaded[t].Texture);
            _uploaded.Remove(t);
        }
        // Without this the next call would look up textures already removed from the dictionary
        // and throw.
        _stale.Clear();
    }

    /// <summary>
    /// Expects four bytes per pixel, so a 2 x 3 texture needs 24. The pointer only has to stay
    /// valid during the call, because the pixels are copied to the graphics card.
    /// </summary>
    private static unsafe RayTexture Upload(byte* pixels, int width, int height)
    {
        var image = new Image
        {
            Data = pixels,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    public void Dispose()
    {
        foreach (var (t, _) in _uploaded.Values)
            Raylib.UnloadTexture(t);
        _uploaded.Clear();
        if (_white.Id != 0)
            Raylib.UnloadTexture(_white);
        _white = default;
    }
}
