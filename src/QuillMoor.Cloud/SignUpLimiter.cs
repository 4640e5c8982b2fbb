using System.Threading.RateLimiting;

namespace QuillMoor.Cloud;

/// <summary>
/// Anonymous sign-ups per client address: a bucket of SignUpBurst accounts that refills at
/// SignUpsPerMinute. A class behind one school router starts at once; a flood from one address
/// empties the bucket and then gets the steady rate.
/// </summary>
public sealed class SignUpLimiter : IDisposable
{
    readonly PartitionedRateLimiter<string> limiter;

    public SignUpLimiter(CloudOptions options)
    {
        var perMinute = Math.Max(1, options.SignUpsPerMinute);
        // The refill timer ticks at most once a second; faster rates refill several accounts a tick.
        var period = perMinute <= 60 ? TimeSpan.FromMinutes(1) / perMinute : TimeSpan.FromSeconds(1);
        var perPeriod = perMinute <= 60 ? 1 : (perMinute + 59) / 60;
        limiter = PartitionedRateLimiter.Create<string, string>(address =>
            RateLimitPartition.GetTokenBucketLimiter(address, _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = Math.Max(1, options.SignUpBurst),
                TokensPerPeriod = perPeriod,
                ReplenishmentPeriod = period,
                AutoReplenishment = true,
                QueueLimit = 0,
            }));
    }

    /// <summary>Takes one sign-up from the address's allowance; false when it has none left.</summary>
    public bool TryTake(string address)
    {
        using var lease = limiter.AttemptAcquire(address);
        return lease.IsAcquired;
    }

    public void Dispose() => limiter.Dispose();
}
