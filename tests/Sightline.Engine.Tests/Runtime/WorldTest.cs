/*
 * Gives each test a reset engine and a temporary assets folder, and collects logged errors in
 * Errors. The constructor saves the old resource root and switches to the new folder before the
 * reset; Dispose unsubscribes, resets again and restores the root before it deletes the folder.
 */
namespace Sightline.Engine.Tests.Runtime;

/// <summary>A fresh world per test, with an assets folder of the test's own.</summary>
public abstract class WorldTest : IDisposable
{
    private readonly string _oldRoot;
    protected readonly string AssetRoot;
    protected readonly List<string> Errors = new();

    protected WorldTest()
    {
        _oldRoot = Resources.Root;
        AssetRoot = Path.Combine(Path.GetTempPath(), "sightline-engine-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(AssetRoot);
        Resources.Root = AssetRoot;
        Sightline.Engine.Runtime.Reset();
        Debug.LogWritten += OnLog;
    }

    private void OnLog(LogType type, string text, object? context)
    {
        if (type == LogType.Error)
            Errors.Add(text);
    }

    protected void WriteAsset(string path, string text)
    {
        // The path comes without an extension, as in the calls that load it, and may name
        // subfolders, which are created here.
        var file = Path.Combine(AssetRoot, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    protected static void Step(int frames = 1, float dt = 0.1f) => Sightline.Engine.Runtime.Run(frames, dt);

    public void Dispose()
    {
        // The event is static and would otherwise keep this instance alive and feed it the log of
        // later tests.
        Debug.LogWritten -= OnLog;
        Sightline.Engine.Runtime.Reset();
        Resources.Root = _oldRoot;
        try
        {
            // A file still in use raises an IOException, which is swallowed: a leftover folder
            // must not fail the test.
            Directory.Delete(AssetRoot, true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
