using System.Collections.Concurrent;

namespace QuillMoor.Cloud;

/// <summary>
/// A bucket per key (a client address, an account) holding up to burst tokens and refilling at
/// perMinute on the server's clock; taking more than a bucket holds is refused.
/// </summary>
public sealed class TokenBuckets(double burst, double perMinute, TimeProvider clock)
{
    sealed class Bucket(double tokens, long stamp)
    {
        public double Tokens = tokens;
        public long Stamp = stamp;
    }

    /// <summary>Past this many keys, the buckets that have filled up again are dropped (they would start full anyway), once a minute at most.</summary>
    const int sweepAbove = 4096;
    static readonly TimeSpan sweepEvery = TimeSpan.FromMinutes(1);
    long lastSweep = clock.GetTimestamp();

    readonly ConcurrentDictionary<string, Bucket> buckets = new();
    readonly double perSecond = perMinute / 60.0;

    /// <summary>Takes count tokens from the key's bucket; false, taking none, when it holds fewer.</summary>
    public bool TryTake(string key, double count = 1)
    {
        var now = clock.GetTimestamp();
        var last = Interlocked.Read(ref lastSweep);
        if (buckets.Count > sweepAbove && clock.GetElapsedTime(last, now) > sweepEvery && Interlocked.CompareExchange(ref lastSweep, now, last) == last) sweep(now);
        var bucket = buckets.GetOrAdd(key, _ => new Bucket(burst, now));
        lock (bucket)
        {
            refill(bucket, now);
            if (bucket.Tokens < count) return false;
            bucket.Tokens -= count;
            return true;
        }
    }

    void refill(Bucket bucket, long now)
    {
        bucket.Tokens = Math.Min(burst, bucket.Tokens + clock.GetElapsedTime(bucket.Stamp, now).TotalSeconds * perSecond);
        bucket.Stamp = now;
    }

    void sweep(long now)
    {
        foreach (var (key, bucket) in buckets)
            lock (bucket)
            {
                refill(bucket, now);
                if (bucket.Tokens >= burst) buckets.TryRemove(key, out _);
            }
    }
}
