namespace QuillMoor.Cloud;

/// <summary>
/// Anonymous sign-ups per client address: a bucket of SignUpBurst accounts that refills at
/// SignUpsPerMinute. A class behind one school router starts at once; a flood from one address
/// empties the bucket and then gets the steady rate.
/// </summary>
public sealed class SignUpLimiter(CloudOptions options, TimeProvider clock)
{
    readonly TokenBuckets buckets = new(options.SignUpBurst, options.SignUpsPerMinute, clock);

    /// <summary>Takes one sign-up from the address's allowance; false when it has none left.</summary>
    public bool TryTake(string address) => buckets.TryTake(address);
}
