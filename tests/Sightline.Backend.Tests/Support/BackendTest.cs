namespace Sightline.Backend.Tests.Support;

/// <summary>A test class that gets its own backend on a fresh database, stopped and removed after each test.</summary>
public abstract class BackendTest(StoreKind kind = StoreKind.Sqlite) : IAsyncLifetime
{
    protected readonly TempFolder folder = new();
    protected RunningBackend backend = null!;

    protected StoreKind Kind => kind;

    public async Task InitializeAsync() => backend = await RunningBackend.StartAsync(TestDatabase.Create(kind, folder));

    public async Task DisposeAsync()
    {
        await backend.DisposeAsync();
        folder.Dispose();
    }
}
