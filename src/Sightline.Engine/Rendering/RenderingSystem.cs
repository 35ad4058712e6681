namespace Sightline.Engine.Rendering;

// A world reset runs no hooks, so the registry would keep the old world's cameras and renderers without this.
internal sealed class RenderingSystem : IFrameSystem
{
    public static readonly RenderingSystem Instance = new();
    private static bool _registered;

    public static void EnsureRegistered()
    {
        if (_registered)
            return;
        _registered = true;
        Runtime.RegisterSystem(Instance);
    }

    public void RunPhase(FramePhase phase)
    {
    }

    public void OnWorldReset() => RenderRegistry.Clear();
}
