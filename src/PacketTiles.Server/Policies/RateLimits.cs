using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;
using PacketTiles.Protocol;
using PacketTiles.Server.Options;

namespace PacketTiles.Server.Policies;

/// <summary>
/// Token buckets per device (a usable "deviceudid" header, else the remote address) for the reward routes and per
/// address for the reports; refused requests get 429 with Retry-After. A client chooses its header freely, so the
/// buckets are a fixed table indexed by a hash: unique headers cannot grow the table, and two devices rarely share one.
/// </summary>
internal static class RateLimits
{
    public const string PerDevice = "per-device";
    public const string ReportsPerAddress = "reports-per-address";

    private const int DeviceBuckets = 1 << 16;
    private const int AddressBuckets = 1 << 14;

    public static IServiceCollection AddRateLimits(this IServiceCollection services) =>
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.OnRejected = (context, _) =>
            {
                SetRetryAfter(context.HttpContext.Response, context.Lease);
                return ValueTask.CompletedTask;
            };
            limiter.AddPolicy(PerDevice, http =>
            {
                var limits = Limits(http);
                var device = http.Request.Headers[RewardHeaders.DeviceUdid].ToString();
                int key = RewardHeaders.IsAcceptable(device) ? Bucket(device, DeviceBuckets) : AddressKey(http);
                return limits.PermitsPerSecond <= 0
                    ? RateLimitPartition.GetNoLimiter(key)
                    : Bucket(key, limits.Burst, limits.PermitsPerSecond, TimeSpan.FromSeconds(1));
            });
            limiter.AddPolicy(ReportsPerAddress, http =>
            {
                var limits = Limits(http);
                return limits.ReportsPerMinutePerAddress <= 0
                    ? RateLimitPartition.GetNoLimiter(AddressKey(http))
                    : Bucket(AddressKey(http), limits.ReportBurstPerAddress, 1, TimeSpan.FromMinutes(1) / limits.ReportsPerMinutePerAddress);
            });
        });

    /// <summary>A bucket of the fixed table for the request's remote address.</summary>
    public static int AddressKey(HttpContext http) =>
        DeviceBuckets + Bucket(AddressOwner(http.Connection.RemoteIpAddress), AddressBuckets);

    /// <summary>
    /// What one client holds of an address: an IPv4 address (mapped or not) whole, an IPv6 address by its /64,
    /// since one host is usually given a whole /64 and could otherwise take a fresh bucket with every address.
    /// </summary>
    public static string AddressOwner(IPAddress? address)
    {
        if (address is null)
        {
            return "";
        }
        if (address.IsIPv4MappedToIPv6)
        {
            return address.MapToIPv4().ToString();
        }
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return address.ToString();
        }
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }

    public static void SetRetryAfter(HttpResponse response, RateLimitLease lease)
    {
        var seconds = lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? Math.Ceiling(retryAfter.TotalSeconds) : 1;
        response.Headers.RetryAfter = Math.Max(1, seconds).ToString(CultureInfo.InvariantCulture);
    }

    private static LimitsOptions Limits(HttpContext http) => http.RequestServices.GetRequiredService<IOptions<LimitsOptions>>().Value;

    // string hashes are seeded per process, so nobody outside can aim two keys at one bucket on purpose
    private static int Bucket(string text, int buckets) => (int)((uint)text.GetHashCode(StringComparison.Ordinal) % (uint)buckets);

    /// <summary>A bucket of <paramref name="burst"/> tokens that gains <paramref name="perPeriod"/> every <paramref name="period"/>.</summary>
    public static RateLimitPartition<int> Bucket(int key, int burst, int perPeriod, TimeSpan period) =>
        RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(1, burst),
            TokensPerPeriod = perPeriod,
            ReplenishmentPeriod = period,
            QueueLimit = 0,
            AutoReplenishment = true,
        });
}
