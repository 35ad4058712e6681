namespace Sightline.Engine.Rendering;

/// <summary>
/// The live (enabled, active) cameras, renderers, particle systems and trails, in the order they came alive.
/// The desktop host walks these lists each frame to draw.
/// </summary>
public static class RenderRegistry
{
    private static readonly List<Camera> CameraList = new();
    private static readonly List<Renderer> RendererList = new();

    public static IReadOnlyList<Camera> Cameras => CameraList;

    /// <summary>Mesh renderers, particle systems and trails alike.</summary>
    public static IReadOnlyList<Renderer> Renderers => RendererList;

    internal static void Add(Camera camera)
    {
        RenderingSystem.EnsureRegistered();
        CameraList.Add(camera);
    }

    internal static void Remove(Camera camera) => CameraList.Remove(camera);
    internal static void Add(Renderer renderer)
    {
        RenderingSystem.EnsureRegistered();
        RendererList.Add(renderer);
    }


    // Order matters for drawing ties, so removal keeps order; renderers leave rarely compared to frames drawn.
    internal static void Remove(Renderer renderer) => RendererList.Remove(renderer);

    /// <summary>Forgets everything (a world reset, a test).</summary>
    public static void Clear()
    {
        CameraList.Clear();
        RendererList.Clear();
    }
}
