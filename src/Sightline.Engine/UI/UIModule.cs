using System.Runtime.CompilerServices;

namespace Sightline.Engine.UI;

// Teaches Resources (and so the template fields) to load sprites, textures and fonts by path, and puts
// pointer routing into the frame loop.
internal static class UIModule
{
#pragma warning disable CA2255 // the engine library registers its own asset kinds once, when it loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Resources.RegisterLoader(UIAssets.LoadSprite);
        Resources.RegisterLoader(UIAssets.LoadTexture);
        Resources.RegisterLoader(UIAssets.LoadFont);
        Input.EventSystem.EnsureRegistered();
    }
}
