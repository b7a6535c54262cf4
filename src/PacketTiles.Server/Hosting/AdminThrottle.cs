using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;
using PacketTiles.Server.Options;

namespace PacketTiles.Server.Hosting;

/// <summary>
/// Wrong admin tokens cost an address tokens of its bucket; an address with none left is answered 429 until
/// the bucket refills, whatever it sends, so guessing the token is slow.
/// </summary>
internal sealed class AdminThrottle : IDisposable
{
    private readonly PartitionedRateLimiter<HttpContext>? _failures;
    private readonly string _retryAfter;

    public AdminThrottle(IOptions<LimitsOptions> limits)
    {
        int perMinute = limits.Value.AdminFailuresPerMinute;
        var refill = perMinute > 0 ? TimeSpan.FromMinutes(1) / perMinute : TimeSpan.Zero;
        _retryAfter = Math.Max(1, Math.Ceiling(refill.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        _failures = perMinute <= 0 ? null : PartitionedRateLimiter.Create<HttpContext, int>(http =>
            RateLimits.Bucket(RateLimits.AddressKey(http), perMinute, 1, refill));
    }

    /// <summary>Whether the address has used up its wrong tokens; sets Retry-After when it has.</summary>
    public bool IsBlocked(HttpContext http)
    {
        if (_failures?.GetStatistics(http) is not { CurrentAvailablePermits: <= 0 })
        {
            return false;
        }
        http.Response.Headers.RetryAfter = _retryAfter;
        return true;
    }

    public void Failed(HttpContext http) => _failures?.AttemptAcquire(http).Dispose();

    public void Dispose() => _failures?.Dispose();
}
