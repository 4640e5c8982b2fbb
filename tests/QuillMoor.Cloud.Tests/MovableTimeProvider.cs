namespace QuillMoor.Cloud.Tests;

/// <summary>The server's clock in a test: it stands still until the test moves it on.</summary>
public sealed class MovableTimeProvider : TimeProvider
{
    long ticks = new DateTimeOffset(2027, 1, 2, 9, 0, 0, TimeSpan.Zero).UtcTicks;

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref ticks), TimeSpan.Zero);

    public override long GetTimestamp() => Interlocked.Read(ref ticks);

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public void Advance(TimeSpan by) => Interlocked.Add(ref ticks, by.Ticks);
}
