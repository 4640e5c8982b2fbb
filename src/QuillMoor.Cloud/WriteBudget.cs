namespace QuillMoor.Cloud;

/// <summary>
/// The values an account may write per minute, with a burst that takes four players' full
/// progress at once. SQLite has one writer: an account that sends large writes again and again
/// would hold it for everyone; past its budget it is asked to wait, as the game does for any
/// refusal, while other accounts' writes go straight through.
/// </summary>
public sealed class WriteBudget(CloudOptions options, TimeProvider clock)
{
    readonly TokenBuckets buckets = new(options.WriteValuesBurst, options.WriteValuesPerMinute, clock);

    /// <summary>Takes a write of this many values (a deletion, or a write of nulls, counts as one) from the account's budget; false when it has too little left.</summary>
    public bool TryTake(string uid, int values) => buckets.TryTake(uid, Math.Max(1, values));
}
