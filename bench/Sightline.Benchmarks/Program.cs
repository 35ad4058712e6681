using BenchmarkDotNet.Running;
using Sightline.Benchmarks.Geometry;

namespace Sightline.Benchmarks;

public static class Program
{
    // dotnet run -c Release --project bench/Sightline.Benchmarks -- --filter '*'
    // dotnet run -c Release --project bench/Sightline.Benchmarks -- --path-hashes   (the path finder's answers, per level)
    public static void Main(string[] args)
    {
        if (args is ["--path-hashes"])
        {
            foreach (var level in PathFinderBenchmarks.Levels())
                Console.WriteLine($"{level} {PathResultHash.Of(new ShippedLevel(level, 0, 42)):x16}");
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
