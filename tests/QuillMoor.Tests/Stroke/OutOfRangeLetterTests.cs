/*
 * Writes a minimal letter file and stroke file to a temporary folder, spoils one value or count at
 * a time, and checks that SetLetter returns false, builds no stroke checkers and logs the reason.
 * The load helper writes the files and returns an unloaded checker, so the reading and judging
 * happen only in SetLetter. An unspoiled template is loaded as a control, which ties each refusal
 * to the spoiled value.
 */
using System.Globalization;
using QuillMoor.Engine;
using QuillMoor.Ink;
using QuillMoor.Stroke;

namespace QuillMoor.Tests.Stroke;

/// <summary>Letter and stroke files whose numbers cannot be judged: refused with a logged error, never accepted as written.</summary>
public sealed class OutOfRangeLetterTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own instance and so its own folder, which Dispose deletes; cases
    /// cannot see each other's files.
    /// </summary>
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("qm-letters-");

    public void Dispose() => root.Delete(recursive: true);

    /// <summary>
    /// The values are inserted as raw text, so numbers that no float can hold, such as 1e400, reach
    /// the file exactly as written.
    /// </summary>
    static string point(string x, string y) => $"{{\"x\":{x},\"y\":{y}}}";

    /// <summary>一 with one horizontal stroke of 13 centre points, with one number replaced.</summary>
    LetterPathChecker load(string corner = "5000", string offset = "0", string scale = "1", string rotation = "0", string centre = "0", int centrePoints = 13, int entries = 1, string? middlePoint = null)
    {
        // Creating the inner Strokes folder also creates LetterPaths, and Parent then leads back
        // to the latter, where the letter file belongs.
        var letters = Directory.CreateDirectory(Path.Combine(root.FullName, "LetterPaths", "Strokes")).Parent!.FullName;
        var entry = $"{{\"Name\":\"s\",\"Offset\":{point(offset, "0")},\"Scale\":{point("1", scale)},\"Rotation\":{rotation}}}";
        File.WriteAllText(Path.Combine(letters, "一"),
            $"{{\"Name\":\"一\",\"Corner\":{point(corner, "5000")},\"StrokeEntries\":[{string.Join(',', Enumerable.Repeat(entry, entries))}]}}");
        // By default x runs from -3000 to 3000 in steps of 500, and index 6 is the middle. There
        // either y alone is replaced (centre) or the whole point (middlePoint). Fractions need the
        // invariant culture, because a decimal comma would break the JSON.
        var points = Enumerable.Range(0, centrePoints)
            .Select(i => i == centrePoints / 2 && middlePoint != null ? middlePoint : point((-3000 + 6000.0 * i / (centrePoints - 1)).ToString(CultureInfo.InvariantCulture), i == centrePoints / 2 ? centre : "0"));
        File.WriteAllText(Path.Combine(letters, "Strokes", "s"),
            $"{{\"Center\":[{string.Join(',', points)}],\"Contour\":[{point("-3100", "100")},{point("3100", "100")},{point("3100", "-100")},{point("-3100", "-100")}]}}");
        return new LetterPathChecker { Resources = new ResourceLoader(root.FullName), LetterFrame = new StrokeFixture.Frame(default, 4, "一") };
    }

    [Fact]
    public void The_template_itself_loads()
    {
        using var log = new LogCapture();
        Assert.True(load().SetLetter("一"));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// As floats, 1e39 and 3.4028236e38 overflow to infinity, while 1e-39 lies below the smallest
    /// normal value. The entry counts give two different refusals: 150 is read and exceeds the
    /// limit of 100, while 20000 is rejected as too large.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "corner", "1e39", "design box" },
        { "corner", "1e-39", "design box" },
        { "offset", "3.4028236e38", "offset" },
        { "offset", "1e400", "offset" },
        { "scale", "1e-39", "scale" },
        { "scale", "0", "scale" },
        { "scale", "1e39", "scale" },
        { "rotation", "1e39", "rotation" },
        { "centre", "1e39", "not a finite number" },
        { "centre", "-1e400", "not a finite number" },
        { "points", "1500", "more than 1000" },
        { "entries", "150", "more than 100" },
        { "entries", "20000", "too large" },
        { "point", "{\"x\":0}", "lacks its y" },
        { "point", "{\"y\":0}", "lacks its x" },
        { "point", "{\"x\":0,\"y\":\"0\"}", "not a number" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_number_out_of_range_refuses_the_letter_before_any_judge_is_built(string field, string value, string reason)
    {
        var letter = field switch
        {
            "corner" => load(corner: value),
            "offset" => load(offset: value),
            "scale" => load(scale: value),
            "rotation" => load(rotation: value),
            "centre" => load(centre: value),
            "points" => load(centrePoints: int.Parse(value)),
            "point" => load(middlePoint: value),
            _ => load(entries: int.Parse(value)),
        };
        using var log = new LogCapture();
        Assert.False(letter.SetLetter("一"));
        // The list must be empty, so a refused letter leaves no half-built strokes behind.
        Assert.Empty(letter.StrokePathCheckers);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Letter 一 refused"));
        // The reason is in the refusal, or, for a file that cannot be read at all, in the reader's line before it.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(reason));
    }
}
