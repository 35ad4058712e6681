/*
 * Compiles the level sources in the first folder and writes the results under the second,
 * returning 0 on success, 1 on a source or I/O fault and 2 on a wrong argument count.
 */
using Sightline.LevelBuilder.Build;
using Sightline.LevelBuilder.Source;

// dotnet run --project tools/Sightline.LevelBuilder -- levels assets
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Sightline.LevelBuilder <levels folder> <assets folder>");
    return 2;
}
try
{
    List<CompiledLevel> levels = LevelBuild.CompileAll(args[0]);
    LevelBuild.WriteAll(levels, args[1]);
    foreach (CompiledLevel level in levels)
        Console.WriteLine($"{level.Name}: {level.Data.Length} bytes, scene {level.Scene}");
    // Comes last, so a fault in compiling or writing leaves the shipped level list untouched.
    var config = ShippedConfig.Update(args[1], levels.Select(l => l.Name));
    Console.WriteLine($"{ShippedConfig.FilePath(args[1])}: {config.levelsData!.Count} levels in play order");
    return 0;
}
catch (LevelSourceException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
catch (IOException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
