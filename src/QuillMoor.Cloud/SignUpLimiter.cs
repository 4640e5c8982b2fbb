using System.Collections.Concurrent;

namespace QuillMoor.Cloud;

/// <summary>
/// Anonymous sign-ups per client address: a bucket of SignUpBurst accounts that refills at
/// SignUpsPerMinute. A class behind one school router starts at once; a flood from one address
/// empties the bucket and then gets the steady rate.
/// </summary>
public sealed class SignUpLimiter(CloudOptions options, TimeProvider clock)
{
    sealed class Bucket(double tokens, long stamp)
    {
        public double Tokens = tokens;
        public long Stamp = stamp;
    }

    /// <summary>Past this many addresses, the buckets that have filled up again are dropped (they would start full anyway), once a minute at most.</summary>
    const int sweepAbove = 4096;
    static readonly TimeSpan sweepEvery = TimeSpan.FromMinutes(1);
    long lastSweep = clock.GetTimestamp();

    readonly ConcurrentDictionary<string, Bucket> buckets = new();
    readonly double perSecond = options.SignUpsPerMinute / 60.0;

    /// <summary>Takes one sign-up from the address's allowance; false when it has none left.</summary>
    public bool TryTake(string address)
    {
        var now = clock.GetTimestamp();
        var last = Interlocked.Read(ref lastSweep);
        if (buckets.Count > sweepAbove && clock.GetElapsedTime(last, now) > sweepEvery && Interlocked.CompareExchange(ref lastSweep, now, last) == last) sweep(now);
        var bucket = buckets.GetOrAdd(address, _ => new Bucket(options.SignUpBurst, now));
        lock (bucket)
        {
            refill(bucket, now);
            if (bucket.Tokens < 1) return false;
            bucket.Tokens--;
            return true;
        }
    }

    void refill(Bucket bucket, long now)
    {
        bucket.Tokens = Math.Min(options.SignUpBurst, bucket.Tokens + clock.GetElapsedTime(bucket.Stamp, now).TotalSeconds * perSecond);
        bucket.Stamp = now;
    }

    void sweep(long now)
    {
        foreach (var (address, bucket) in buckets)
            lock (bucket)
            {
                refill(bucket, now);
                if (bucket.Tokens >= options.SignUpBurst) buckets.TryRemove(address, out _);
            }
    }
}
