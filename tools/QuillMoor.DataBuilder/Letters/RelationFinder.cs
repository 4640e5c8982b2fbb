using System.Numerics;
using QuillMoor.DataBuilder.Geometry;
using QuillMoor.Ink;

namespace QuillMoor.DataBuilder.Letters;

/// <summary>
/// Works out each entry's relations to the entries written before it: what it realigns to, which
/// earlier stroke its head or tail must run through or stop at, and what fixes its length. A border
/// or length reference is given only where the geometry leaves no doubt; the limits below keep the
/// reference letter well clear of the judge's thresholds, so the reference writing itself passes.
/// </summary>
public static class RelationFinder
{
    // The judge's thresholds as fractions of the frame width, in letter units (the box is the frame).
    const float box = KanjiVg.CenterLineSampler.KanjiVgBoxSize * KanjiVg.CenterLineSampler.LetterUnitsPerKanjiVgUnit;
    const float masterExtrusion = 0.05f * box;
    const float verticalStartExtrusion = 0.03f * box;
    const float otherStartExtrusion = 0.08f * box;
    const float endExtrusion = 0.067f * box;

    /// <summary>Distance kept from every threshold, so that a faithful writing lands on the same side.</summary>
    const float margin = 200f;

    /// <summary>A head that stops this far short of a stroke's centre line still touches it: KanjiVG
    /// starts a stroke that meets another about a brush width from that stroke's centre.</summary>
    const float touchGap = 450f;

    /// <summary>A border crossing must lie this far inside the border stroke's ends.</summary>
    const float insideBorderEnds = 200f;

    /// <summary>The same for the end of a border piece that turns into a further piece.</summary>
    const float beforeTurn = 800f;

    /// <summary>A border stroke, and a stroke given a border, must be this straight: the judge knows
    /// them only by their heads and tails.</summary>
    const float straightBorder = 250f;

    /// <summary>A border farther from the end than this is not where the end meets a stroke.</summary>
    const float farthestExtrusion = 4000f;

    /// <summary>Ends within this distance count as level (length references).</summary>
    const float levelTolerance = 200f;

    /// <summary>A horizontal's end this near an earlier stroke's end spans to it.</summary>
    const float spanTolerance = 600f;

    public static List<EntryRelations> Find(IReadOnlyList<StrokePiece> entries)
    {
        var result = new List<EntryRelations>();
        for (int c = 0; c < entries.Count; c++)
        {
            var piece = entries[c];
            var align = c == 0 ? new List<AlignTarget>() : alignTargets(entries, c);
            var startBorder = piece.IsConnectedToPrev ? [] : border(entries, c, atHead: true);
            var endBorder = piece.IsLastOfKaku && piece.Profile is PieceProfile.Body ? border(entries, c, atHead: false) : [];
            var lenRef = lengthReference(entries, c, endBorder.Count > 0);
            result.Add(new EntryRelations(align, lenRef, startBorder, endBorder));
        }
        return result;
    }

    static List<AlignTarget> alignTargets(IReadOnlyList<StrokePiece> entries, int c)
    {
        if (entries[c].IsConnectedToPrev) return [new AlignTarget(-1, false, false, true)];
        return Enumerable.Range(0, c)
            .OrderBy(e => Segment.Distance(entries[c].Center, entries[e].Center))
            .ThenByDescending(e => e)
            .Take(2)
            .Order()
            .Select(e => new AlignTarget(e - c, true, true, true))
            .ToList();
    }

    static List<RefEnd> border(IReadOnlyList<StrokePiece> entries, int c, bool atHead)
    {
        var piece = entries[c];
        var from = atHead ? piece.Head : piece.Tail;
        var to = atHead ? piece.Tail : piece.Head;
        float chord = Vector2.Distance(from, to);
        // The judge measures along the stroke's chord, which says little about a curved stroke.
        if (chord < 1 || Segment.DeviationFromChord(piece.Center) > straightBorder) return [];
        var dir = (to - from) / chord;

        int bestEntry = -1;
        float bestExtrusion = float.MaxValue, bestBow = 0;
        for (int e = 0; e < c; e++)
        {
            if (entries[e].Kaku == piece.Kaku || entries[e].Profile == PieceProfile.Dot) continue;
            var b = entries[e];
            float bChord = Vector2.Distance(b.Head, b.Tail);
            if (bChord < 3 * insideBorderEnds || Segment.DeviationFromChord(b.Center) > straightBorder) continue;
            var hit = Segment.Cross(from - dir * touchGap, to, b.Head, b.Tail);
            if (hit is not { } h) continue;
            // The drawn piece before a turn ends where the pen turned, which may be short of the corner.
            float tailMargin = (b.IsLastOfKaku ? insideBorderEnds : beforeTurn) / bChord;
            if (h.U < insideBorderEnds / bChord || h.U > 1 - tailMargin) continue;
            float extrusion = h.T * (chord + touchGap) - touchGap;
            // A crossing nearer the other end is that end's relation, not this one's.
            if (extrusion > MathF.Min(farthestExtrusion, 0.5f * chord)) continue;
            if (extrusion < bestExtrusion) { bestExtrusion = extrusion; bestEntry = e; bestBow = Segment.DeviationFromChord(b.Center); }
        }
        if (bestEntry < 0) return [];

        bool vertical = JudgeDirections.IsVertical(piece.Center);
        float drawnThreshold = atHead ? (vertical ? verticalStartExtrusion : otherStartExtrusion) : endExtrusion;
        // The drawn head is the first gate crossing, one centre spacing inside the reference head;
        // the drawn tail is the reference tail.
        float drawnInside = atHead ? StrokeSplitter.PointSpacing : 0;
        // The judge measures to the border's chord, the drawn test to its drawn line: a bow is doubt.
        float stopLimit = MathF.Min(masterExtrusion, drawnThreshold + drawnInside) - margin - bestBow;
        float throughLimit = MathF.Max(masterExtrusion, drawnThreshold + drawnInside) + margin + bestBow;
        if (bestExtrusion >= stopLimit && bestExtrusion < throughLimit) return [];
        int offset = bestEntry - c;
        return [new RefEnd(offset, "start", "head"), new RefEnd(offset, "end", "tail")];
    }

    static List<RefEnd> lengthReference(IReadOnlyList<StrokePiece> entries, int c, bool hasEndBorder)
    {
        var piece = entries[c];
        if (!piece.IsLastOfKaku || piece.Profile is not PieceProfile.Body) return [];
        if (JudgeDirections.IsVertical(piece.Center) && !hasEndBorder)
        {
            float length = Vector2.Distance(piece.Head, piece.Tail);
            for (int k = c - 1; k >= 0; k--)
            {
                var other = entries[k];
                if (other.Kaku == piece.Kaku || !JudgeDirections.IsVertical(other.Center)) continue;
                float otherLength = Vector2.Distance(other.Head, other.Tail);
                if (MathF.Abs(other.Tail.Y - piece.Tail.Y) <= levelTolerance && MathF.Abs(otherLength - length) <= 0.25f * length)
                    return [new RefEnd(k - c, "start", "head"), new RefEnd(k - c, "end", "tail")];
            }
            return [];
        }
        if (JudgeDirections.IsHorizontal(piece.Center) && !piece.IsConnectedToPrev)
        {
            var start = nearestEnd(entries, c, piece.Head, except: -1);
            if (start == null) return [];
            var end = nearestEnd(entries, c, piece.Tail, except: start.Value.Entry);
            if (end == null) return [];
            return [new RefEnd(start.Value.Entry - c, "start", start.Value.Ref), new RefEnd(end.Value.Entry - c, "end", end.Value.Ref)];
        }
        return [];
    }

    static (int Entry, string Ref)? nearestEnd(IReadOnlyList<StrokePiece> entries, int c, Vector2 point, int except)
    {
        (int, string)? best = null;
        float bestDistance = spanTolerance;
        for (int k = 0; k < c; k++)
        {
            if (k == except || entries[k].Kaku == entries[c].Kaku) continue;
            foreach (var (pos, name) in new[] { (entries[k].Head, "head"), (entries[k].Tail, "tail") })
            {
                float d = Vector2.Distance(pos, point);
                if (d <= bestDistance) { bestDistance = d; best = (k, name); }
            }
        }
        return best;
    }
}
