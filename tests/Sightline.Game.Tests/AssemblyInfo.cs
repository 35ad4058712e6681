// The data tree and the engine runtime are process-wide: tests that use them must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Sightline.Game.Tests;

internal static class TestLogging
{
    // Tests read the info and warning lines a debug build writes; a release build of the tests must see them too
    // (the logger tests turn them off where they check the release behaviour).
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void WriteDebugLines() => Vantry.Logger._isDebug = true;
}
