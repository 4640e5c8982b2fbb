namespace QuillMoor.Engine;

/// <summary>
/// Keeps a flood of one line out of the log: within each window a message is let through a few
/// times, the rest are counted, and the next time it comes after the window a note says how many
/// were held back. Messages are compared whole.
/// </summary>
public sealed class RepeatedLineLimiter(int allowedPerWindow, TimeSpan window)
{
    public const int DefaultAllowed = 20;
    public static readonly TimeSpan DefaultWindow = TimeSpan.FromSeconds(10);
    const int trackedMessages = 256;

    sealed class Tally
    {
        public DateTime WindowStart;
        public int Seen;
        public int HeldBack;
    }

    readonly Dictionary<string, Tally> tallies = new(StringComparer.Ordinal);

    public RepeatedLineLimiter() : this(DefaultAllowed, DefaultWindow) { }

    /// <summary>
    /// Whether the message is written now; when it is and earlier copies were held back, their
    /// count comes in heldBack.
    /// </summary>
    public bool Admit(string message, DateTime now, out int heldBack)
    {
        heldBack = 0;
        if (!tallies.TryGetValue(message, out var tally))
        {
            if (tallies.Count >= trackedMessages) forgetFinished(now);
            tallies[message] = tally = new Tally { WindowStart = now };
        }
        else if (now - tally.WindowStart >= window)
        {
            heldBack = tally.HeldBack;
            tally.WindowStart = now;
            tally.Seen = 0;
            tally.HeldBack = 0;
        }
        if (++tally.Seen <= allowedPerWindow) return true;
        tally.HeldBack++;
        return false;
    }

    void forgetFinished(DateTime now)
    {
        foreach (var (message, tally) in tallies.ToArray())
            if (tally.HeldBack == 0 || now - tally.WindowStart >= window) tallies.Remove(message);
        // A flood of distinct lines each repeated: forget the oldest rather than grow without end.
        if (tallies.Count >= trackedMessages) tallies.Clear();
    }
}
