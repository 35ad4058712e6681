using Sightline.Backend.Content;
using Sightline.Backend.Dashboard;
using Sightline.Backend.Endpoints;
using Sightline.Backend.Http;
using Sightline.Backend.Storage;

namespace Sightline.Backend;

/// <summary>Builds the server: options, store, seed content and every endpoint the game calls.</summary>
public static class BackendHost
{
    public static WebApplication Create(string[] args)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // PERF: the hosting layer's own log tells only of requests starting and ending; while it is on (at any
        // level) every request also gets a diagnostic activity and a log scope made for it.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);

        var options = BackendOptions.FromConfiguration(builder.Configuration, AppContext.BaseDirectory);
        if (options.LogFormat == "json")
        {
            // One object per line: time, level, category, message, and each named value of the message apart.
            builder.Logging.ClearProviders();
            builder.Logging.AddJsonConsole(json =>
            {
                json.IncludeScopes = true;
                json.UseUtcTimestamp = true;
                json.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
            });
        }
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = options.MaxBodyBytes);

        var store = StoreFactory.Open(options, TimeProvider.System);
        EventWriter? writer = null;
        try
        {
            writer = new EventWriter(store);
            var catalog = PromoCatalog.Load(options.PromoSeedPath);
            var configName = ConfigPublisher.Publish(store, options.ConfigSeedPath);

            builder.Services.AddSingleton(options);
            builder.Services.AddSingleton(store);
            builder.Services.AddSingleton(writer);
            builder.Services.AddSingleton(catalog);
            builder.Services.AddSingleton<TokenCheck>();
            builder.Services.AddSingleton(DashboardAuth.FromEnvironment());
            builder.Services.AddSingleton(TimeProvider.System);
            builder.Services.AddRateLimiter(limiter => ClientLimits.Configure(limiter, options));

            var app = builder.Build();
            // Handed in as instances, so the container will not dispose them; the writer stores what it still holds first.
            app.Lifetime.ApplicationStopped.Register(() =>
            {
                LogRuntimeTotals(app.Logger);
                writer.Dispose();
                store.Dispose();
            });
            app.UseRateLimiter();
            var log = app.Logger;
            writer.LogTo(app.Services.GetRequiredService<ILogger<EventWriter>>());
            log.LogInformation("Database {Database}; current configuration file {Name}; {Count} promotions",
                store.Description, configName, catalog.Promotions.Count);
            if (options.UsesDevToken)
                log.LogWarning("Using the development token; set --token or {Variable} for anything but local play",
                    BackendOptions.TOKEN_ENVIRONMENT_VARIABLE);

            // Calls the game makes through its request envelope carry the token; plain downloads do not.
            var api = app.MapGroup("").AddEndpointFilter<TokenCheck>();
            var open = app.MapGroup("");
            IdentityEndpoints.Map(api);
            ConfigEndpoints.Map(api, open);
            TrackingEndpoints.Map(api);
            PromoEndpoints.Map(api, open);
            PushEndpoints.Map(api);
            ProxyEndpoints.Map(open);
            HealthEndpoints.Map(open);
            DashboardEndpoints.Map(open);
            open.MapGet("/", () => "Sightline backend");
            return app;
        }
        catch
        {
            writer?.Dispose();
            store.Dispose();
            throw;
        }
    }

    /// <summary>What the process cost the garbage collector over its life, for an operator comparing builds or settings.</summary>
    private static void LogRuntimeTotals(ILogger log)
    {
        var uptime = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
        log.LogInformation(
            "Stopping after {Seconds:F1} s: {Gen0} gen0, {Gen1} gen1 and {Gen2} gen2 garbage collections, {AllocatedMiB} MiB allocated, {PausedMs} ms paused",
            uptime.TotalSeconds, GC.CollectionCount(0) - GC.CollectionCount(1), GC.CollectionCount(1) - GC.CollectionCount(2), GC.CollectionCount(2),
            GC.GetTotalAllocatedBytes() >> 20, (long)GC.GetTotalPauseDuration().TotalMilliseconds);
    }
}
