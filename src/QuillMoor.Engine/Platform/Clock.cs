/*
 * Supplies local and UTC time through one interface, read from the machine's clock or from a value
 * the caller sets and advances.
 */
namespace QuillMoor.Engine;

/// <summary>The local date and time.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
    long UnixSeconds => new DateTimeOffset(UtcNow, TimeSpan.Zero).ToUnixTimeSeconds();
}

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that says what the test sets.</summary>
public sealed class FixedClock(DateTime now) : IClock
{
    public DateTime Now { get; set; } = now;
    /// <summary>
    /// Unspecified kind counts as local time: 12:00 on a machine at UTC+2 gives 10:00.
    /// </summary>
    public DateTime UtcNow => Now.Kind == DateTimeKind.Utc ? Now : DateTime.SpecifyKind(Now, DateTimeKind.Local).ToUniversalTime();
    public void Advance(TimeSpan span) => Now += span;
}
