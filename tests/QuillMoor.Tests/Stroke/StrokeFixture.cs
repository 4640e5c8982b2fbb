using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Ink;
using QuillMoor.Stroke;

namespace QuillMoor.Tests.Stroke;

/// <summary>Fixture letters (design box ±5000 letter units) and helpers that write strokes the way a pen would.</summary>
static class StrokeFixture
{
    public static readonly ResourceLoader Resources = new(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Stroke"));

    public sealed record Frame(Vector3 DrawingModePosition, float FrameWidth, string LetterToDraw) : ILetterFrame;

    /// <summary>A letter loaded into a frame of the given width centred at the given place.</summary>
    public static LetterPathChecker Letter(string kanji, float frame_width = 4, Vector2 center = default, IGuidanceMarks? marks = null, BushuManager? bushu = null)
    {
        var letter = new LetterPathChecker
        {
            Resources = Resources,
            LetterFrame = new Frame(new Vector3(center, 0), frame_width, kanji),
            Marks = marks ?? new RecordingMarks(),
            Bushu = bushu,
        };
        Assert.True(letter.SetLetter(kanji), $"fixture letter {kanji} did not load");
        return letter;
    }

    /// <summary>A stroke judge built from points given in letter units, placed at scale 1 with its gates.</summary>
    public static StrokePathChecker Stroke(string name, IReadOnlyList<Vector2> center, IReadOnlyList<Vector2>? contour = null, float scale = 1)
    {
        var stroke = new StrokePathChecker();
        stroke.Load(name, new StrokePathData { Center = [.. center], Contour = [.. contour ?? Ribbon(center, 0.1f)] });
        stroke.ApplyRotationScaleOffset(Vector2.Zero, new Vector2(scale, scale), 0);
        stroke.DecideHaraiMarking();
        stroke.AddGates();
        return stroke;
    }

    public static List<Vector2> Line(Vector2 from, Vector2 to, int count) =>
        Enumerable.Range(0, count).Select(i => Vector2.Lerp(from, to, (float)i / (count - 1))).ToList();

    /// <summary>A closed outline of the given half width around a centre line, capped beyond both ends.</summary>
    public static List<Vector2> Ribbon(IReadOnlyList<Vector2> center, float half)
    {
        var left = new List<Vector2>();
        var right = new List<Vector2>();
        for (int i = 0; i < center.Count; i++)
        {
            var d = Vector2.Normalize(center[Math.Min(i + 1, center.Count - 1)] - center[Math.Max(i - 1, 0)]);
            var n = new Vector2(-d.Y, d.X) * half;
            left.Add(center[i] + n);
            right.Add(center[i] - n);
        }
        var head = center[0] - Vector2.Normalize(center[1] - center[0]) * half;
        var tail = center[^1] + Vector2.Normalize(center[^1] - center[^2]) * half;
        right.Reverse();
        return [head, .. left, tail, .. right];
    }

    /// <summary>
    /// Writes the current entry with a pen that follows its reference centre line shifted by offset,
    /// passing gates as the input driver does, and records the ink in a drawn path for that entry.
    /// </summary>
    public static DrawnPath WriteCurrent(LetterPathChecker letter, Vector2 offset = default)
    {
        var stroke = letter.StrokePathCheckers[letter.GetCurrentStrokeInex()];
        var pen = Enumerable.Range(0, stroke.GetNumPathCenter()).Select(i => stroke.GetPathCenter(i, true) + stroke.RelocationOffset + offset).ToList();
        var path = new DrawnPath();
        for (int i = 1; i < pen.Count; i++)
            while (letter.CheckGateIntersection(pen[i - 1], pen[i], out var ink, out var reference, out var width, out var extended))
                path.AddPoint(ink, reference, width, extended);
        letter.DrawnPaths = [.. letter.DrawnPaths, path];
        return path;
    }

    /// <summary>
    /// Writes the whole letter along its reference strokes (each shifted by pen_offset) in the order the
    /// input driver calls the judge, and returns the judgement of each entry that reached its goal zone.
    /// </summary>
    public static List<ExtrusionAndLenJudgement> WriteLetter(LetterPathChecker letter, Vector2 pen_offset = default)
    {
        var judgements = new List<ExtrusionAndLenJudgement>();
        while (true)
        {
            var start = letter.GetCurrentStartPos() + pen_offset;
            Assert.True(letter.IsStartPosCloseEnough(start));
            letter.BackupRelocationOffset();
            letter.AddRelocationOffset(letter.GetRelocationOffsetForStartOfStroke(start));
            WriteCurrent(letter, Vector2.Zero);
            Assert.True(letter.HasReachedGoalZoneOfCurrentStroke());
            judgements.Add(letter.IsExtrusionAcceptable(out _));
            if (!letter.DoesNextStrokeExist()) break;
            PlaceNext(letter);
        }
        return judgements;
    }

    /// <summary>Moves on to the next entry and re-places the reference letter, in the driver's order.</summary>
    public static void PlaceNext(LetterPathChecker letter)
    {
        letter.ProceedToNextStroke();
        letter.UpdateHeadPosHint();
        letter.ClearRelocationOffset();
        var v = letter.GetRelocationOffsetForEndOfStroke();
        var d = letter.UpdateDynamicScaleOfCurrentStrokes();
        letter.AddRelocationOffset(letter.IsAlignmentPosCloseToTail() ? v + d : v);
    }

    /// <summary>A drawn path whose reference points are the given ones.</summary>
    public static DrawnPath Drawn(params Vector2[] reference_points)
    {
        var path = new DrawnPath();
        foreach (var p in reference_points) path.AddPoint(p, p, 0.2f, false);
        return path;
    }
}

/// <summary>Marks that only record what the judges asked for.</summary>
sealed class RecordingMarks : IGuidanceMarks
{
    public readonly List<(Vector2 P1, Vector2 P2)> LineSegments = new();
    public readonly List<(string Name, Vector2 Position, float Diameter, bool Permanent)> Dots = new();
    public readonly List<(StrokePathChecker Stroke, bool TraceNextToo)> Traces = new();
    public readonly List<(StrokePathChecker Stroke, bool Permanent)> Shapes = new();

    public SceneObject ShowDot(SceneObject parent, string name, Vector2 position, float diameter, float seconds, bool smoothing, bool is_permanent, Action? on_shrunk)
    {
        Dots.Add((name, position, diameter, is_permanent));
        return parent.AddChild(new SceneObject(name));
    }

    public void StopDot(SceneObject dot) => dot.Destroy();

    public SceneObject TraceStroke(StrokePathChecker stroke, string name, Vector2 relocation_offset, bool trace_next_stroke_too, Action? on_finished)
    {
        Traces.Add((stroke, trace_next_stroke_too));
        return stroke.AddChild(new SceneObject(name));
    }

    public SceneObject ShowStrokeShape(StrokePathChecker stroke, string name, bool show_permanently)
    {
        Shapes.Add((stroke, show_permanently));
        return stroke.AddChild(new SceneObject(name));
    }

    public void HideStrokeShape(SceneObject indicator) => indicator.Destroy();

    public void ShowLineSegment(SceneObject parent, Vector2 p1, Vector2 p2) => LineSegments.Add((p1, p2));

    public IDebugLine CreateDebugLine(SceneObject parent, string name) => new Line();

    sealed class Line : IDebugLine
    {
        public void SetPoints(IReadOnlyList<Vector2> points) { }
    }
}
