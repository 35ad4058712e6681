/*
 * Posts device descriptions to the auth endpoint and checks the user id in the reply. The facts
 * sit in an abstract class, so xUnit runs them only through the two nested classes, each of which
 * hands its store kind down to the shared base. Both facts go through HTTP, and the second also
 * asks the store whether an issued id was saved.
 */
using System.Text.Json.Nodes;
using Sightline.Backend.Tests.Support;

namespace Sightline.Backend.Tests;

public abstract class IdentityTests(StoreKind kind) : BackendTest(kind)
{
    public sealed class OnSqlite() : IdentityTests(StoreKind.Sqlite);
    public sealed class OnPostgres() : IdentityTests(StoreKind.Postgres);

    [Fact]
    public async Task The_reply_is_the_single_key_vtuid_and_survives_the_way_the_game_reads_it()
    {
        using var response = await backend.PostAsync("/player/auth", GameBodies.Authen());
        var text = await response.Content.ReadAsStringAsync();

        // The game strips braces and quotes and splits at colons: exactly two pieces, "vtuid" and the id.
        var pieces = text.Replace("{", "").Replace("}", "").Replace("\"", "").Split(':');
        Assert.Equal(2, pieces.Length);
        Assert.Equal("vtuid", pieces[0]);
        Assert.Matches("^[0-9a-f]{32}$", pieces[1]);
        Assert.Equal(pieces[1], JsonNode.Parse(text)!["vtuid"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_device_keeps_its_id_and_different_devices_get_different_ids()
    {
        var first = await IdOf(GameBodies.Authen("device-A"));
        var again = await IdOf(GameBodies.Authen("device-A"));
        // The device id is new here, but the request carries the id issued before, and that held
        // id decides the answer.
        var holding = await IdOf(GameBodies.Authen("device-changed", vtUid: first));
        var other = await IdOf(GameBodies.Authen("device-B"));
        // Limited ad tracking sends an empty advertising id; that is still a valid request.
        var limited = await IdOf(GameBodies.Authen("device-C", advertisingId: ""));
        // A held id the store doesn't know is not adopted: the reply carries a different one,
        // which the store must then contain.
        var unknownHeld = await IdOf(GameBodies.Authen("", vtUid: "not-issued-by-us"));

        Assert.Equal(first, again);
        Assert.Equal(first, holding);
        Assert.NotEqual(first, other);
        Assert.NotEqual(other, limited);
        Assert.NotEqual("not-issued-by-us", unknownHeld);
        Assert.True(backend.Store.HasUser(unknownHeld));
    }

    private async Task<string> IdOf(JsonObject body) =>
        (await backend.PostForJsonAsync("/player/auth", body))["vtuid"]!.GetValue<string>();
}
