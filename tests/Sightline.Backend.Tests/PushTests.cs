/*
 * Registers push tokens over HTTP and looks them up in the store, on SQLite and PostgreSQL alike,
 * to show that the latest token per user wins.
 */
using Sightline.Backend.Tests.Support;

namespace Sightline.Backend.Tests;

public abstract class PushTests(StoreKind kind) : BackendTest(kind)
{
    public sealed class OnSqlite() : PushTests(StoreKind.Sqlite);
    public sealed class OnPostgres() : PushTests(StoreKind.Postgres);

    [Fact]
    public async Task A_user_has_one_token_and_a_new_registration_replaces_it()
    {
        var reply = await backend.PostForJsonAsync("/player/push/registration", GameBodies.Push("fcm-token-1", "uid-1"));
        await backend.PostForJsonAsync("/player/push/registration", GameBodies.Push("fcm-token-2", "uid-2"));
        // Sent after another user's registration, so the lookups show that replacing uid-1's token
        // leaves uid-2's alone.
        await backend.PostForJsonAsync("/player/push/registration", GameBodies.Push("fcm-token-3", "uid-1"));

        Assert.True(reply["registered"]!.GetValue<bool>());
        Assert.Equal("fcm-token-3", backend.Store.FindPushToken(GameBodies.BUNDLE, "uid-1"));
        Assert.Equal("fcm-token-2", backend.Store.FindPushToken(GameBodies.BUNDLE, "uid-2"));
        // A user who never registered gives null, not an error.
        Assert.Null(backend.Store.FindPushToken(GameBodies.BUNDLE, "uid-3"));
    }
}
