using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Sightline.Backend.Http;

/// <summary>
/// The impression and click pings write a row each and carry no token, so each client (by its address) gets a
/// bucket of <see cref="BackendOptions.PingLimit"/> pings that refills over a minute; past it the answer is 429.
/// </summary>
public static class PingLimits
{
    public const string POLICY = "pings";

    public static void Configure(RateLimiterOptions limiter, BackendOptions options)
    {
        limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        limiter.OnRejected = (rejected, cancel) =>
        {
            var response = rejected.HttpContext.Response;
            response.Headers.RetryAfter = "60";
            return new ValueTask(Reply.Error(StatusCodes.Status429TooManyRequests, "too many pings from this client; try again later")
                .ExecuteAsync(rejected.HttpContext));
        };
        var perSecond = Math.Max(1, options.PingLimit / 60);
        limiter.AddPolicy(POLICY, context => RateLimitPartition.GetTokenBucketLimiter(
            context.Connection.RemoteIpAddress?.ToString() ?? "unknown",
            _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = options.PingLimit,
                TokensPerPeriod = perSecond,
                ReplenishmentPeriod = TimeSpan.FromSeconds(perSecond * 60.0 / options.PingLimit),
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
    }
}
