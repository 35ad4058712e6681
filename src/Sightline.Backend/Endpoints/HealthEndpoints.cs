using Sightline.Backend.Storage;

namespace Sightline.Backend.Endpoints;

/// <summary>
/// For a load balancer and an operator: "/healthz" answers while the process serves requests at all (restart it
/// when it stops answering); "/readyz" answers 200 only while the store answers too (send it no traffic otherwise).
/// Neither needs the game's token nor tells anything about the data.
/// </summary>
public static class HealthEndpoints
{
    public const string HEALTH_PATH = "/healthz";
    public const string READY_PATH = "/readyz";

    public static void Map(RouteGroupBuilder open)
    {
        open.MapGet(HEALTH_PATH, () => Results.Text("ok\n"));
        open.MapGet(READY_PATH, (BackendStore store, ILoggerFactory logs) =>
        {
            if (store.IsReady())
                return Results.Text("ready\n");
            logs.CreateLogger(typeof(HealthEndpoints)).LogWarning("Not ready: the store does not answer");
            return Results.Text("the store does not answer\n", statusCode: StatusCodes.Status503ServiceUnavailable);
        });
    }
}
