using BenchmarkDotNet.Running;

namespace Sightline.Benchmarks;

public static class Program
{
    // dotnet run -c Release --project bench/Sightline.Benchmarks -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
