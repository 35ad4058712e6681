// The engine runtime is one static world: tests that drive it in this process must not run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Sightline.EndToEnd.Tests;
