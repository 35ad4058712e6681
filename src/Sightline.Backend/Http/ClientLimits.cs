using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Sightline.Backend.Http;

/// <summary>
/// Limits per client (by its address) on the calls anyone may make without the game's token. The impression and
/// click pings write a row each: a bucket of <see cref="BackendOptions.PingLimit"/> pings that refills over a
/// minute. The dashboard's sign-in takes <see cref="SIGN_IN_ATTEMPTS"/> tries a minute, so a password can't be
/// guessed by many tries side by side. Past a limit the answer is 429.
/// </summary>
public static class ClientLimits
{
    public const string PINGS = "pings";
    public const string SIGN_IN = "sign-in";
    public const int SIGN_IN_ATTEMPTS = 10;

    public static void Configure(RateLimiterOptions limiter, BackendOptions options)
    {
        limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        limiter.OnRejected = (rejected, cancel) =>
        {
            var response = rejected.HttpContext.Response;
            response.Headers.RetryAfter = "60";
            return new ValueTask(Reply.Error(StatusCodes.Status429TooManyRequests, "too many requests from this client; try again later")
                .ExecuteAsync(rejected.HttpContext));
        };
        var perSecond = Math.Max(1, options.PingLimit / 60);
        limiter.AddPolicy(PINGS, context => RateLimitPartition.GetTokenBucketLimiter(
            Client(context),
            _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = options.PingLimit,
                TokensPerPeriod = perSecond,
                ReplenishmentPeriod = TimeSpan.FromSeconds(perSecond * 60.0 / options.PingLimit),
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
        limiter.AddPolicy(SIGN_IN, context => RateLimitPartition.GetFixedWindowLimiter(
            Client(context),
            _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = SIGN_IN_ATTEMPTS,
                Window = TimeSpan.FromMinutes(1),
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
    }

    private static string Client(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
}
