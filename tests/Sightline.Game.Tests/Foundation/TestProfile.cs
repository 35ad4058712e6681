using System.Runtime.CompilerServices;
using Sightline.Engine;
using Vantry;

namespace Sightline.Game.Tests.Foundation;

/// <summary>
/// Keeps a test run out of the player's real data folder: saves, preferences and the log file all go to a
/// folder of this process under the temp folder, removed when the run ends.
/// </summary>
internal static class TestProfile
{
#pragma warning disable CA2255 // a test assembly is exactly where a module initializer belongs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void PointAtTemp()
    {
        var folder = Path.Combine(Path.GetTempPath(), "sightline-test-profile-" + Environment.ProcessId);
        DataFolder.Override = folder;
        Logger.LogFilePath = Path.Combine(folder, "log.txt");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            Logger.LogFilePath = null;
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        };
    }
}
