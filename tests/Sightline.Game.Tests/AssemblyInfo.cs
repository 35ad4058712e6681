// The data tree and the engine runtime are process-wide: tests that use them must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Sightline.Game.Tests;
