/*
 * Registers a named rate limiting policy that applies only to endpoints asking for it by name; for
 * each such request it picks a partition key, and requests with the same key share one limiter.
 */
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;
using PacketTiles.Server.Options;

namespace PacketTiles.Server.Hosting;

/// <summary>A token bucket per device (the "deviceudid" header, else the remote address); refused requests get 429.</summary>
internal static class RateLimits
{
    public const string PerDevice = "per-device";

    public static IServiceCollection AddDeviceRateLimit(this IServiceCollection services) =>
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.AddPolicy(PerDevice, http =>
            {
                var limits = http.RequestServices.GetRequiredService<IOptions<LimitsOptions>>().Value;
                var device = http.Request.Headers["deviceudid"].ToString();
                var key = device.Length > 0 ? "d:" + device : "a:" + http.Connection.RemoteIpAddress;
                // Zero or less turns limiting off; a token bucket would throw on such a refill.
                if (limits.PermitsPerSecond <= 0)
                {
                    return RateLimitPartition.GetNoLimiter(key);
                }
                // The factory runs only when the key has no limiter yet. With Burst 20 and
                // PermitsPerSecond 5, 20 requests pass at once, then 5 a second; the rest are
                // refused without waiting.
                return RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = Math.Max(1, limits.Burst),
                    TokensPerPeriod = limits.PermitsPerSecond,
                    ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                });
            });
        });
}
