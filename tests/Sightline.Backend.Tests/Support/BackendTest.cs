namespace Sightline.Backend.Tests.Support;

/// <summary>A test class that gets its own backend on a fresh database, stopped and removed after each test.</summary>
public abstract class BackendTest : IAsyncLifetime
{
    protected readonly TempFolder folder = new();
    protected RunningBackend backend = null!;

    public async Task InitializeAsync() => backend = await RunningBackend.StartAsync(folder.File("backend.db"));

    public async Task DisposeAsync()
    {
        await backend.DisposeAsync();
        folder.Dispose();
    }
}
