using System.Globalization;
using System.Text;
using QuillMoor.Engine;
using QuillMoor.Stroke;

namespace QuillMoor.Progress;

/// <summary>One kind of refused stroke in one kanji on one day, and how often it happened.</summary>
public readonly record struct MistakeCount(string Kanji, StrokeRefusal Refusal, int Count);

/// <summary>What one player did on one day: stars earned, letters finished, time with the pen down, and the refused strokes.</summary>
public sealed record WritingDay(DateOnly Date, int Stars, int Letters, TimeSpan Writing, IReadOnlyList<MistakeCount> Mistakes)
{
    public static WritingDay Empty(DateOnly date) => new(date, 0, 0, TimeSpan.Zero, []);
}

/// <summary>
/// The refused strokes of a day as one stored text, "kanji,stroke,reason,written instead,count"
/// entries joined by ";". The text stays within what a synced text may hold: once full, strokes of a
/// kind already there still count up and a new kind is dropped (and logged once).
/// </summary>
public static class MistakeLog
{
    public static IReadOnlyList<MistakeCount> Parse(string text, string key)
    {
        var entries = new List<MistakeCount>();
        if (text.Length == 0) return entries;
        var bad = 0;
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = entry.Split(',');
            if (f.Length == 5 && f[0].Length > 0 && int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out var stroke)
                && Enum.TryParse<RefusalReason>(f[2], out var reason) && !int.TryParse(f[2], out _) && StrokeRefusal.IsRecorded(reason)
                && int.TryParse(f[3], NumberStyles.None, CultureInfo.InvariantCulture, out var instead)
                && int.TryParse(f[4], NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count > 0)
                entries.Add(new MistakeCount(f[0], new StrokeRefusal(stroke, reason, instead), count));
            else bad++;
        }
        if (bad > 0) Log.Error($"Mistake record {key}: {bad} unreadable entries are skipped");
        return entries;
    }

    /// <summary>The text with one more refusal counted; null when the text is full and holds no entry of that kind.</summary>
    public static string? Add(string text, string key, string kanji, StrokeRefusal refusal, int maxLength)
    {
        var entries = Parse(text, key).ToList();
        var i = entries.FindIndex(e => e.Kanji == kanji && e.Refusal == refusal);
        if (i >= 0) entries[i] = entries[i] with { Count = entries[i].Count + 1 };
        else entries.Add(new MistakeCount(kanji, refusal, 1));
        var joined = Format(entries);
        return joined.Length <= maxLength ? joined : null;
    }

    public static string Format(IEnumerable<MistakeCount> entries)
    {
        var text = new StringBuilder();
        foreach (var e in entries)
        {
            if (text.Length > 0) text.Append(';');
            text.Append(CultureInfo.InvariantCulture, $"{e.Kanji},{e.Refusal.Stroke},{e.Refusal.Reason},{e.Refusal.WrittenInstead},{e.Count}");
        }
        return text.ToString();
    }
}
