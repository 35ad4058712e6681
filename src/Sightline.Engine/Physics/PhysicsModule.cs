using System.Runtime.CompilerServices;

namespace Sightline.Engine.Physics;

// Hooks the physics step into the frame loop once, when the engine library loads.
internal static class PhysicsModule
{
#pragma warning disable CA2255 // the engine library registers its own systems once, when it loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Runtime.RegisterSystem(new PhysicsFrameSystem());
}
