using Raylib_cs;
using EngineTexture = Sightline.Engine.UI.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Sightline.Desktop.Rendering;

/// <summary>
/// Engine textures on the graphics card: uploaded the first time they are drawn and again when their version
/// changes. Shared by the scene and the interface drawing; needs an open window.
/// </summary>
public static class TextureCache
{
    private readonly record struct Entry(GpuTexture Texture, int Version);

    private static readonly Dictionary<EngineTexture, Entry> Uploaded = new(ReferenceEqualityComparer.Instance);

    /// <summary>The card's copy of the texture, repeating at the edges (floors tile).</summary>
    public static unsafe GpuTexture Get(EngineTexture texture)
    {
        if (Uploaded.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
            return entry.Texture;
        if (entry.Texture.Id != 0)
            Raylib.UnloadTexture(entry.Texture);
        GpuTexture gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        Uploaded[texture] = new Entry(gpu, texture.Version);
        return gpu;
    }

    /// <summary>Frees every uploaded texture (before the window closes).</summary>
    public static void Clear()
    {
        foreach (var entry in Uploaded.Values)
            Raylib.UnloadTexture(entry.Texture);
        Uploaded.Clear();
    }
}
