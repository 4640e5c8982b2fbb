using System.Numerics;
using QuillMoor.Ink;
using QuillMoor.Stroke;

namespace QuillMoor.Tests.Driver;

/// <summary>Why a touch was not taken as the stroke it should be.</summary>
public enum PenOutcome { Accepted, StartRefused, LeftThePath, GoalMissed, ChainUnfinished, UnlikeTheStroke, Extrusion }

/// <summary>
/// Touches given to an input driver one pointer position per frame: press on the first point,
/// move through the rest, release on the last. It reads what happened from the driver and the
/// judge, and counts turns into connected entries that start them far from the corner they belong to.
/// </summary>
sealed class DriverPen(PathDrawer drawer)
{
    public const float Step = 0.02f;
    /// <summary>Turns into a connected entry that start it this far or farther from the end of the entry being left.</summary>
    public const float EarlyTurnDistance = 0.3f;

    LetterPathChecker checker => drawer.LetterPathChecker!;

    public int EarlyTurns { get; private set; }
    public ExtrusionAndLenJudgement LastJudgement { get; private set; }
    /// <summary>Where the judge pointed its border or length hint at the last judged release.</summary>
    public Vector2 LastIndication { get; private set; }

    /// <summary>Writes the counted stroke the judge expects next along its reference.</summary>
    public PenOutcome WriteNext() => Write(ReferenceTouches.Walk(ReferenceTouches.NextKakuLine(checker), Step));

    public List<Vector2> NextLine() => ReferenceTouches.NextKakuLine(checker);

    public PenOutcome WriteLine(IReadOnlyList<Vector2> line) => Write(ReferenceTouches.Walk(line, Step));

    /// <summary>One touch through the given pointer positions, one per frame.</summary>
    public PenOutcome Write(IReadOnlyList<Vector2> points)
    {
        int missesBefore = drawer.MissedScore;
        drawer.HandleMouseInput(points[0], true, false);
        if (!drawer.IsDrawing)
        {
            drawer.HandleMouseInput(points[0], false, true);
            return PenOutcome.StartRefused;
        }
        for (int i = 1; i < points.Count; i++)
        {
            int entry = checker.GetCurrentStrokeInex();
            var endOfEntry = checker.StrokePathCheckers[entry].GetEndPos(true);
            drawer.HandleMouseInput(points[i], true, false);
            if (!drawer.IsDrawing)
            {
                drawer.HandleMouseInput(points[i], false, true);
                return PenOutcome.LeftThePath;
            }
            if (checker.GetCurrentStrokeInex() > entry && Vector2.Distance(checker.GetCurrentStartPos(), endOfEntry) >= EarlyTurnDistance) EarlyTurns++;
        }
        var why = expectedRejection();
        drawer.HandleMouseInput(points[^1], false, true);
        return drawer.MissedScore > missesBefore ? why : PenOutcome.Accepted;
    }

    /// <summary>What the release would be refused for, read before the release.</summary>
    PenOutcome expectedRejection()
    {
        if (!checker.HasReachedGoalZoneOfCurrentStroke()) return PenOutcome.GoalMissed;
        if (checker.IsNextStrokeConnected() && !checker.IsNextStrokeSkippable()) return PenOutcome.ChainUnfinished;
        if (!checker.DoesPathFollowCurrentStroke(drawer.MousePosLog) || checker.DoesPathTurnBackOnCurrentStroke(drawer.MousePosLog)) return PenOutcome.UnlikeTheStroke;
        LastJudgement = checker.IsExtrusionAcceptable(out var indication);
        LastIndication = indication;
        return PenOutcome.Extrusion;
    }

    /// <summary>Writes every counted stroke along its reference; the first stroke not accepted, or null.</summary>
    public string? WriteThrough()
    {
        for (int kaku = 1; ; kaku++)
        {
            var outcome = WriteNext();
            if (outcome != PenOutcome.Accepted)
                return $"stroke {kaku}: {outcome}{(outcome == PenOutcome.Extrusion ? " " + LastJudgement : "")}";
            if (checker.HasFinishedAllStrokes()) return null;
        }
    }
}
