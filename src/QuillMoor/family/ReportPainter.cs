/*
 * Lays the report out with one routine that serves both measuring and drawing: Measure runs it
 * with no canvas, Paint with one, so the two heights agree. The layout is a list of blocks, each
 * of which draws from a given top and returns the height it took, and the caller stacks them by
 * adding these heights. The drawing helpers do nothing without a canvas, while text is still
 * measured where a height or a caption depends on it. A block must therefore work out its height
 * outside any canvas check, or the page would be measured wrongly.
 */
using System.Globalization;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.Family;

/// <summary>
/// Draws one player's report in points: a header, the run of days and today's goal, mastery by
/// grade, the last days and weeks as small bar charts, the weak kanji with their usual mistakes and
/// the kanji still being learnt. One column on a narrow page, two side by side on a wide one. The
/// parent view draws it on screen and the report file on a PDF page (its text as outlines), so
/// both show the same.
/// </summary>
public sealed class ReportPainter(PlayerReport report, MenuStringManager menu, SKTypeface face, SKTypeface boldFace, bool outlineText = false)
{
    /// <summary>Which counted strokes are sweeps, from the letters' files: read once, as the page is drawn at every frame.</summary>
    readonly Dictionary<string, KanjiOutline?> outlines = report.Weak.Take(WeakShown).Select(w => w.Kanji).Distinct()
        .ToDictionary(k => k, k => KanjiOutline.Load(k, ResourceLoader.Default));

    /// <summary>
    /// Strokes count from 1. A number outside the outline, or a kanji with no outline loaded, is
    /// simply not a sweep.
    /// </summary>
    bool isSweep(string kanji, int stroke) =>
        outlines.GetValueOrDefault(kanji) is { } o && stroke >= 1 && stroke <= o.Strokes.Count && o.Strokes[stroke - 1].IsSweep;

    public const float TwoColumnWidth = 640;
    /// <summary>
    /// In points, and shared: it parts the blocks, the two columns and the two charts of a pair.
    /// </summary>
    const float gap = 18;

    static readonly SKColor ink = new(0x3A, 0x30, 0x2A);
    static readonly SKColor soft = new(0x8A, 0x7E, 0x74);
    static readonly SKColor starColour = new(0xE8, 0xA3, 0x17);
    static readonly SKColor minuteColour = new(0x4C, 0x8C, 0xC8);
    static readonly SKColor masteredColour = new(0x5B, 0xA8, 0x5B);
    static readonly SKColor track = new(0xEC, 0xE4, 0xDA);

    /// <summary>The height the report needs at this width, in points.</summary>
    public float Measure(float width) => paint(null, width);

    /// <summary>Draws from the canvas origin down; returns the height drawn.</summary>
    public float Paint(SKCanvas canvas, float width) => paint(canvas, width);

    float paint(SKCanvas? c, float width)
    {
        float y = header(c, 0, 0, width);
        if (width >= TwoColumnWidth)
        {
            // At width 640 each column is 311 wide and the right one starts at 329, so it ends
            // exactly at 640.
            float half = (width - gap) / 2;
            float left = y, right = y;
            foreach (var block in leftBlocks()) left += block(c, 0, left, half) + gap;
            foreach (var block in rightBlocks()) right += block(c, half + gap, right, half) + gap;
            // The taller column sets the height. Both sums include the gap added after their last
            // block, as the single column's does.
            return MathF.Max(left, right);
        }
        foreach (var block in leftBlocks().Concat(rightBlocks())) y += block(c, 0, y, width) + gap;
        return y;
    }

    /// <summary>
    /// Returns the height used below y without the gap that follows, and must return the same with
    /// a null canvas.
    /// </summary>
    delegate float Block(SKCanvas? c, float x, float y, float w);

    /// <summary>
    /// The order here is the order down the page. On a narrow page the right-hand blocks follow
    /// these.
    /// </summary>
    IEnumerable<Block> leftBlocks() => [streakAndGoal, mastery, days, weeks];
    IEnumerable<Block> rightBlocks() => [weak, played];

    string text(string key) => menu.GetString(key);
    static string n(int v) => v.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Short times keep one decimal so that they don't round away: 3.2 gives "3.2" and 47.6 gives
    /// "48". Zero takes the second branch and gives "0".
    /// </summary>
    static string minutes(TimeSpan t) => t.TotalMinutes < 10 && t > TimeSpan.Zero
        ? t.TotalMinutes.ToString("0.0", CultureInfo.InvariantCulture)
        : Math.Round(t.TotalMinutes).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Makes a new native font at each call, which the caller must dispose.
    /// </summary>
    SKFont font(float size, bool bold = false) => new(bold ? boldFace : face, size) { Subpixel = true };

    /// <summary>
    /// The y is the text's baseline, not its top; x is its left end, centre or right end, as align
    /// says.
    /// </summary>
    void label(SKCanvas? c, string s, float x, float y, float size, SKColor colour, SKTextAlign align = SKTextAlign.Left, bool bold = false)
    {
        if (c == null) return;
        using var f = font(size, bold);
        using var p = new SKPaint { Color = colour, IsAntialias = true };
        if (outlineText) TextOutline.Draw(c, s, x, y, align, f, p);
        else c.DrawText(s, x, y, align, f, p);
    }

    static void box(SKCanvas? c, SKRect r, SKColor colour, float radius = 3)
    {
        // An empty bar (nothing mastered, no letters today) comes here with zero width and leaves
        // only its track.
        if (c == null || r.Width <= 0 || r.Height <= 0) return;
        using var p = new SKPaint { Color = colour, IsAntialias = true };
        c.DrawRoundRect(r, radius, radius, p);
    }

    /// <summary>Words cut to lines of the width (CJK text may break anywhere, other text at spaces).</summary>
    List<string> wrap(string s, float size, float width)
    {
        // Needed without a canvas too, as the number of lines decides the height. It is the
        // regular face, so wrapped lines must be drawn at the same size and not bold.
        using var f = font(size);
        var lines = new List<string>();
        var line = "";
        foreach (var piece in pieces(s))
        {
            var candidate = line + piece;
            // The length check lets a piece wider than the whole line stand alone and overrun,
            // rather than put an empty line before it. If "red pen" has room only for "red", the
            // space is trimmed at the break and "pen" starts the next line.
            if (line.Length > 0 && f.MeasureText(candidate) > width)
            {
                lines.Add(line.TrimEnd());
                line = piece.TrimStart();
            }
            else line = candidate;
        }
        // The last line is still pending when the pieces run out. An empty text gives no lines at
        // all.
        if (line.Length > 0) lines.Add(line.TrimEnd());
        return lines;
    }

    static IEnumerable<string> pieces(string s)
    {
        // Going by text elements keeps surrogate pairs and combining marks whole, so a line can't
        // break inside a character.
        var e = StringInfo.GetTextElementEnumerator(s);
        var word = "";
        while (e.MoveNext())
        {
            var t = e.GetTextElement();
            // Surrogates lie above this bound as well, so a character outside the basic plane is a
            // piece of its own. "ab 漢字" comes out as "ab", " ", "漢", "字".
            bool wide = t.Length > 0 && t[0] >= 0x2E80;
            if (wide || t == " ")
            {
                // The word gathered so far goes out first, or the pieces would change their order.
                if (word.Length > 0) yield return word;
                word = "";
                yield return t;
            }
            else word += t;
        }
        if (word.Length > 0) yield return word;
    }

    float header(SKCanvas? c, float x, float y, float w)
    {
        // A player without a name is shown by the menu text whose key is report.Player.
        var name = report.Name.Length > 0 ? report.Name : text(report.Player);
        label(c, name, x, y + 30, 28, ink, bold: true);
        label(c, report.Today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), x + w, y + 30, 14, soft, SKTextAlign.Right);
        if (c != null)
        {
            using var p = new SKPaint { Color = track, StrokeWidth = 1.5f, IsAntialias = true };
            c.DrawLine(x, y + 44, x + w, y + 44, p);
        }
        return 60;
    }

    float title(SKCanvas? c, string key, float x, float y, float w)
    {
        label(c, text(key), x, y + 17, 16, ink, bold: true);
        return 28;
    }

    float streakAndGoal(SKCanvas? c, float x, float y, float w)
    {
        var today = report.ThisDay.Letters;
        // Only a run of exactly one day takes the singular text; zero uses the other.
        label(c, text(report.Streak == 1 ? "REPORT_STREAK_ONE" : "REPORT_STREAK").Replace("{0}", n(report.Streak), StringComparison.Ordinal), x, y + 18, 17, ink);
        label(c, text("REPORT_TODAY_GOAL").Replace("{0}", n(today), StringComparison.Ordinal).Replace("{1}", n(report.DailyGoal), StringComparison.Ordinal), x, y + 44, 15, soft);
        var bar = new SKRect(x, y + 54, x + w, y + 64);
        box(c, bar, track, 5);
        // The share stops at 1, so 15 letters against a goal of 10 fill the bar and don't overrun
        // it. Max keeps a goal of 0 from dividing by zero.
        box(c, new SKRect(x, bar.Top, x + w * Math.Min(1f, (float)today / Math.Max(1, report.DailyGoal)), bar.Bottom), masteredColour, 5);
        return 66;
    }

    float mastery(SKCanvas? c, float x, float y, float w)
    {
        float h = title(c, "REPORT_MASTERED", x, y, w);
        const float row = 22;
        // The grade names take 30% of the width up to 120 points: 93.3 in a column of 311, which
        // leaves the bar 137.7 after the 80 kept for the count.
        float labelWidth = Math.Min(120, w * 0.3f), countWidth = 80;
        foreach (var g in report.Grades)
        {
            float top = y + h;
            label(c, text(ParamTable.GradeToKey(g.Grade)), x, top + 15, 13, ink);
            var bar = new SKRect(x + labelWidth, top + 5, x + w - countWidth, top + 16);
            box(c, bar, track, 5);
            // The float width comes first in the product, so the division keeps its fraction: 10
            // of 40 fills a quarter. A grade with no kanji divides by 1.
            box(c, new SKRect(bar.Left, bar.Top, bar.Left + bar.Width * g.Mastered / Math.Max(1, g.Total), bar.Bottom), masteredColour, 5);
            label(c, $"{n(g.Mastered)} / {n(g.Total)}", x + w, top + 15, 13, soft, SKTextAlign.Right);
            h += row;
        }
        return h;
    }

    /// <summary>
    /// A day is captioned by the end of its period, a week by its start. The invariant culture
    /// keeps the slash in "M/d", which other cultures may replace.
    /// </summary>
    float days(SKCanvas? c, float x, float y, float w) =>
        charts(c, "REPORT_LAST_DAYS", report.Days, d => d.To.ToString("M/d", CultureInfo.InvariantCulture), x, y, w);

    float weeks(SKCanvas? c, float x, float y, float w) =>
        charts(c, "REPORT_LAST_WEEKS", report.Weeks, d => d.From.ToString("M/d", CultureInfo.InvariantCulture), x, y, w);

    /// <summary>Stars and minutes of each period side by side, one small bar chart each.</summary>
    float charts(SKCanvas? c, string key, IReadOnlyList<PeriodFigures> periods, Func<PeriodFigures, string> caption, float x, float y, float w)
    {
        float h = title(c, key, x, y, w);
        float half = (w - gap) / 2;
        float chartHeight = bars(c, text("REPORT_STARS"), periods.Select(p => (double)p.Stars).ToList(), periods.Select(caption).ToList(), starColour, v => n((int)v), x, y + h, half);
        // The height returned here is dropped because it equals the first chart's: it doesn't
        // depend on the values.
        bars(c, text("REPORT_MINUTES"), periods.Select(p => p.Writing.TotalMinutes).ToList(), periods.Select(caption).ToList(), minuteColour, v => minutes(TimeSpan.FromMinutes(v)), x + half + gap, y + h, half);
        return h + chartHeight;
    }

    float bars(SKCanvas? c, string name, IReadOnlyList<double> values, IReadOnlyList<string> captions, SKColor colour, Func<double, string> format, float x, float y, float w)
    {
        const float plot = 70;
        label(c, name, x, y + 12, 12, soft);
        // The tiny floor avoids dividing zero by zero when all values are zero, and the default
        // covers an empty list.
        double max = Math.Max(values.DefaultIfEmpty(0).Max(), 1e-9);
        float slot = w / Math.Max(1, values.Count);
        // Below the name's 20 points and above the 70 of the plot, 12 are left for the figure over
        // the tallest bar.
        float baseLine = y + 20 + plot + 12;
        // On a narrow chart only every other (or third) caption fits.
        using var captionFont = font(9);
        float widest = captions.Select(t => captionFont.MeasureText(t)).DefaultIfEmpty(0).Max() + 4;
        // Fourteen values on a chart 146.5 wide have slots of about 10.5; captions 24 wide with
        // their margin then need every third slot.
        int every = Math.Max(1, (int)MathF.Ceiling(widest / slot));
        for (int i = 0; i < values.Count; i++)
        {
            float cx = x + slot * (i + 0.5f);
            float bw = Math.Min(slot * 0.64f, 26);
            // A small value beside a large one still gets a bar 2 points high, so it can be told
            // from zero, which gets none.
            float bh = values[i] <= 0 ? 0 : Math.Max(2, (float)(values[i] / max) * plot);
            box(c, new SKRect(cx - bw / 2, baseLine - bh, cx + bw / 2, baseLine), colour, 2);
            if (values[i] > 0) label(c, format(values[i]), cx, baseLine - bh - 3, 9.5f, ink, SKTextAlign.Center);
            // Counted back from the end, so the last period keeps its caption: with 14 values and
            // every third, indexes 13, 10, 7, 4 and 1.
            if ((values.Count - 1 - i) % every == 0) label(c, captions[i], cx, baseLine + 12, 9, soft, SKTextAlign.Center);
        }
        if (c != null)
        {
            using var p = new SKPaint { Color = track, StrokeWidth = 1, IsAntialias = true };
            c.DrawLine(x, baseLine, x + w, baseLine, p);
        }
        return baseLine + 16 - y;
    }

    float weak(SKCanvas? c, float x, float y, float w)
    {
        float h = title(c, "REPORT_WEAK", x, y, w);
        if (report.Weak.Count == 0)
        {
            label(c, text("REPORT_NO_WEAK"), x, y + h + 14, 13, soft);
            return h + 22;
        }
        const float kanjiSize = 30;
        // The same Take as in the outlines' initialiser, so each kanji drawn here has been looked
        // up there.
        foreach (var k in report.Weak.Take(WeakShown))
        {
            var words = k.UsualMistake is { } m ? MistakeWords.Describe(m, menu, isSweep(k.Kanji, m.Stroke)) : text("REPORT_NO_MISTAKE_RECORDED");
            var lines = wrap(words, 13, w - kanjiSize - 14);
            label(c, k.Kanji, x, y + h + kanjiSize - 2, kanjiSize, ink);
            for (int i = 0; i < lines.Count; i++) label(c, lines[i], x + kanjiSize + 14, y + h + 20 + i * 17, 13, ink);
            // One line of words fits beside the kanji, whose row is 40 high; from two lines on the
            // words decide, 14 + 34 = 48.
            h += Math.Max(kanjiSize + 10, 14 + lines.Count * 17);
        }
        return h + more(c, report.Weak.Count - WeakShown, x, y + h);
    }

    /// <summary>The weakest first, as many as keep the page readable; the rest are counted.</summary>
    public const int WeakShown = 12;
    public const int PlayedShown = 96;

    /// <summary>
    /// Takes the total less the shown, which may be negative (5 - 12), and then adds neither text
    /// nor height.
    /// </summary>
    float more(SKCanvas? c, int hidden, float x, float y)
    {
        if (hidden <= 0) return 0;
        label(c, text("REPORT_MORE").Replace("{0}", n(hidden), StringComparison.Ordinal), x, y + 14, 13, soft);
        return 22;
    }

    float played(SKCanvas? c, float x, float y, float w)
    {
        float h = title(c, "REPORT_PLAYED", x, y, w);
        if (report.PlayedNotMastered.Count == 0)
        {
            label(c, text("REPORT_NONE_PLAYED"), x, y + h + 14, 13, soft);
            return h + 22;
        }
        const float cell = 30;
        // At least one a line, as the count is a divisor below. A column of 311 holds ten.
        int perLine = Math.Max(1, (int)(w / cell));
        int shown = Math.Min(PlayedShown, report.PlayedNotMastered.Count);
        for (int i = 0; i < shown; i++)
            label(c, report.PlayedNotMastered[i], x + (i % perLine) * cell + cell / 2, y + h + (i / perLine) * cell + 22, 22, ink, SKTextAlign.Center);
        // Integer division rounded up to whole rows before the cell height is applied: 23 kanji at
        // ten a line give 32 / 10 = 3 rows, 90 points.
        h += (shown + perLine - 1) / perLine * cell;
        return h + more(c, report.PlayedNotMastered.Count - shown, x, y + h);
    }
}
