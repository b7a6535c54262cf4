using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;
using PacketTiles.Server.Options;

namespace PacketTiles.Server.Policies;

/// <summary>
/// Guessing the admin token or an operator's password, per address: each wrong guess takes a token of the
/// address's bucket, and an address with none left is answered 429 until the bucket refills, whatever it sends.
/// A sign-in is checked, hashed and counted as one attempt, and an address has one attempt in flight at a time,
/// so guesses sent together cannot all pass the check before the first is counted.
/// </summary>
internal sealed class AdminThrottle : IDisposable
{
    private readonly PartitionedRateLimiter<HttpContext>? _failures;
    private readonly PartitionedRateLimiter<HttpContext> _attempts;
    private readonly string _retryAfter;

    public AdminThrottle(IOptions<LimitsOptions> limits)
    {
        int perMinute = limits.Value.AdminFailuresPerMinute;
        var refill = perMinute > 0 ? TimeSpan.FromMinutes(1) / perMinute : TimeSpan.Zero;
        _retryAfter = Math.Max(1, Math.Ceiling(refill.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        _failures = perMinute <= 0 ? null : PartitionedRateLimiter.Create<HttpContext, int>(http =>
            RateLimits.Bucket(RateLimits.AddressKey(http), perMinute, 1, refill));
        _attempts = PartitionedRateLimiter.Create<HttpContext, int>(http =>
            RateLimitPartition.GetConcurrencyLimiter(RateLimits.AddressKey(http), _ => new ConcurrencyLimiterOptions
            {
                PermitLimit = 1,
                QueueLimit = 0,
            }));
    }

    /// <summary>
    /// The address's one attempt in flight, held until the guess is counted (disposing the lease ends it);
    /// null while another is: answer 429.
    /// </summary>
    public RateLimitLease? TryBeginAttempt(HttpContext http)
    {
        var lease = _attempts.AttemptAcquire(http);
        if (lease.IsAcquired)
        {
            return lease;
        }
        lease.Dispose();
        http.Response.Headers.RetryAfter = "1";
        return null;
    }

    /// <summary>Whether the address has used up its wrong guesses; sets Retry-After when it has. Takes nothing.</summary>
    public bool IsBlocked(HttpContext http)
    {
        if (_failures?.GetStatistics(http) is not { CurrentAvailablePermits: <= 0 })
        {
            return false;
        }
        http.Response.Headers.RetryAfter = _retryAfter;
        return true;
    }

    /// <summary>
    /// Counts a wrong guess; false when the address had none left (a guess that raced others past
    /// <see cref="IsBlocked"/>): answer it 429 as a blocked one, so that it tells nothing.
    /// </summary>
    public bool TryCountFailure(HttpContext http)
    {
        if (_failures is null)
        {
            return true;
        }
        using var lease = _failures.AttemptAcquire(http);
        if (lease.IsAcquired)
        {
            return true;
        }
        http.Response.Headers.RetryAfter = _retryAfter;
        return false;
    }

    public void Dispose()
    {
        _failures?.Dispose();
        _attempts.Dispose();
    }
}
