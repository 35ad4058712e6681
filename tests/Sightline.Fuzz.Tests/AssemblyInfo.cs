// The readers share the data tree, the engine's world and the resources folder: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Sightline.Fuzz.Tests;
