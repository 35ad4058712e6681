using System.Numerics;
using System.Text.Json;

namespace Sightline.Engine.UI;

/// <summary>
/// Loads interface assets by path without extension and keeps them for the run: textures and sprites from
/// images ("Sprites/coin"), fonts from font files ("Fonts/Main"). An image may have a sidecar
/// "&lt;path&gt;.sprite" (JSON: "pivot": [x, y], "border": [left, bottom, right, top] in pixels) for nine-slicing.
/// Missing or broken files give null and an error in the log.
/// </summary>
public static class UIAssets
{
    /// <summary>Font files larger than this are refused (the biggest CJK fonts are well under it).</summary>
    public const int MaxFontBytes = 64 * 1024 * 1024;

    /// <summary>Image files larger than this are refused before they are read.</summary>
    public const int MaxImageBytes = 64 * 1024 * 1024;

    // Keyed by the assets folder too, so pointing Resources elsewhere never hands out the old folder's files.
    private static readonly Dictionary<(string Root, string Path), Texture2D?> Textures = new();
    private static readonly Dictionary<(string Root, string Path), Sprite?> Sprites = new();
    private static readonly Dictionary<(string Root, string Path), Font?> Fonts = new();

    public static Texture2D? LoadTexture(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Textures.TryGetValue((Resources.Root, path), out var cached))
            return cached;
        Texture2D? texture = null;
        var file = Resources.FindFile(path);
        if (file == null)
        {
            Debug.LogError($"[UI] No image at '{path}'.");
        }
        else
        {
            texture = ImageDecoder.TryDecode(ReadBounded(file, MaxImageBytes), out var error);
            if (texture == null)
                Debug.LogError($"[UI] Image '{path}' was not loaded: {error}.");
            else
                texture.Name = Path.GetFileName(path);
        }
        Textures[(Resources.Root, path)] = texture;
        return texture;
    }

    public static Sprite? LoadSprite(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Sprites.TryGetValue((Resources.Root, path), out var cached))
            return cached;
        Sprite? sprite = null;
        var texture = LoadTexture(path);
        if (texture != null)
        {
            var (pivot, border) = ReadSpriteMeta(path);
            try
            {
                sprite = new Sprite(texture, new Rect(0f, 0f, texture.Width, texture.Height), pivot, border) { Name = texture.Name };
            }
            catch (ArgumentOutOfRangeException e)
            {
                Debug.LogError($"[UI] Sprite settings of '{path}' don't fit the image: {e.Message}");
                sprite = Sprite.Create(texture);
            }
        }
        Sprites[(Resources.Root, path)] = sprite;
        return sprite;
    }

    public static Font? LoadFont(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Fonts.TryGetValue((Resources.Root, path), out var cached))
            return cached;
        Font? font = null;
        var file = Resources.FindFile(path);
        var bytes = file == null ? null : ReadBounded(file, MaxFontBytes);
        if (bytes == null || bytes.Length < 12)
            Debug.LogError($"[UI] No usable font at '{path}'.");
        else
            font = new Font(path, bytes) { FileType = Path.GetExtension(file!).ToLowerInvariant() is { Length: > 0 } ext ? ext : ".ttf" };
        Fonts[(Resources.Root, path)] = font;
        return font;
    }

    /// <summary>Forgets every loaded asset (a new world, another assets folder).</summary>
    public static void ClearCache()
    {
        Textures.Clear();
        Sprites.Clear();
        Fonts.Clear();
    }

    private static byte[]? ReadBounded(string file, long limit)
    {
        try
        {
            var info = new FileInfo(file);
            if (info.Length > limit)
            {
                Debug.LogError($"[UI] '{file}' is {info.Length} bytes, more than the {limit} allowed.");
                return null;
            }
            return File.ReadAllBytes(file);
        }
        catch (IOException e)
        {
            Debug.LogError($"[UI] '{file}' could not be read: {e.Message}");
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            Debug.LogError($"[UI] '{file}' could not be read: {e.Message}");
            return null;
        }
    }

    private static (Vector2 pivot, Vector4 border) ReadSpriteMeta(string path)
    {
        var pivot = new Vector2(0.5f, 0.5f);
        var border = Vector4.Zero;
        var text = Resources.LoadText(path + ".sprite");
        if (text == null)
            return (pivot, border);
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new JsonException("the settings must be a JSON object");
            if (root.TryGetProperty("pivot", out var p) && ReadFloats(p, 2) is { } pv)
                pivot = new Vector2(pv[0], pv[1]);
            if (root.TryGetProperty("border", out var b) && ReadFloats(b, 4) is { } bv)
                border = new Vector4(bv[0], bv[1], bv[2], bv[3]);
        }
        catch (JsonException e)
        {
            Debug.LogError($"[UI] Sprite settings of '{path}' are broken: {e.Message}");
        }
        return (pivot, border);
    }

    private static float[]? ReadFloats(JsonElement e, int count)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            throw new JsonException($"expected an array of {count} numbers");
        var r = new float[count];
        var i = 0;
        foreach (var v in e.EnumerateArray())
        {
            if (v.ValueKind != JsonValueKind.Number)
                throw new JsonException($"expected an array of {count} numbers");
            r[i++] = v.GetSingle();
        }
        return r;
    }
}
