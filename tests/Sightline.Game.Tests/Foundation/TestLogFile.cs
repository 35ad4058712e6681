using System.Runtime.CompilerServices;
using Vantry;

namespace Sightline.Game.Tests.Foundation;

/// <summary>Keeps the log file of a test run out of the player's real data folder.</summary>
internal static class TestLogFile
{
#pragma warning disable CA2255 // a test assembly is exactly where a module initializer belongs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void PointAtTemp()
    {
        Logger.LogFilePath = Path.Combine(Path.GetTempPath(), "sightline-test-logs", Environment.ProcessId + ".txt");
    }
}
