using System.Numerics;
using QuillMoor.Engine;

namespace QuillMoor.Stroke;

/// <summary>
/// A short segment laid across a reference stroke; the pen passes it by crossing its line. It also
/// knows the brush width at its place and where the middle of the brush mark lies. Gates do not know
/// their stroke's relocation: callers subtract it before asking and add it to what they get back.
/// </summary>
public sealed class PathGate
{
    public const float DegToRad = 0.017453292f;
    public const float RadToDeg = 57.29578f;
    /// <summary>Below this absolute cross product two segments count as parallel (short ones too).</summary>
    const float parallelLimit = 0.001f;

    Vector2 center;
    Vector2 centerOffset;
    Vector2 dynamicOffset;
    public Vector2 P1;
    public Vector2 P2;
    public Vector2 Perp_P1;
    public Vector2 Perp_P2;
    public Vector2 ContourPos1;
    public Vector2 ContourPos2;
    public Vector2 ReferencePos;
    public bool IsInCornerZone;
    public bool HasPassed;
    public bool IsExtended;
    public float PenWidth;
    public float DirAngle;
    float width;
    /// <summary>Debug drawing of the gate line; absent unless debug drawing is on.</summary>
    public IDebugLine? DebugLine;

    public PathGate(Vector2 center, float dir, float width) => Create(center, dir, width);

    public void Create(Vector2 gate_center, float dir, float gate_width)
    {
        center = gate_center;
        DirAngle = dir;
        width = gate_width;
        centerOffset = Vector2.Zero;
        dynamicOffset = Vector2.Zero;
        ContourPos1 = Vector2.Zero;
        ContourPos2 = Vector2.Zero;
        ReferencePos = Vector2.Zero;
        createPoints();
    }

    void createPoints()
    {
        float h = width / 2;
        float a = (DirAngle + 90) * DegToRad;
        float b = (DirAngle - 90) * DegToRad;
        var left = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var right = new Vector2(MathF.Cos(b), MathF.Sin(b));
        P1 = center + h * left;
        Perp_P1 = center + h / 2 * left;
        P2 = center + h * right;
        Perp_P2 = center + h / 2 * right;
    }

    /// <summary>Turns the gate line about its centre so that it starts at the pivot; corner gates fan out this way.</summary>
    public void RelocateByReference()
    {
        if (VectorMath.IsZero(ReferencePos)) return;
        P1 = ReferencePos;
        P2 = 2 * center - ReferencePos;
    }

    public Vector2 GetCenter() => center + dynamicOffset;
    public Vector2 GetCenterOffset() => centerOffset;
    public void SetCenterOffset(Vector2 offset) => centerOffset = offset;
    public void SetDynamicOffset(Vector2 offset) => dynamicOffset = offset;
    public void ClearDynamicOffset() => dynamicOffset = Vector2.Zero;

    public float GetDistFromGate(Vector2 point) => lineToPointDistance(P1, P2, point - dynamicOffset, true);

    public bool CalcPointIntersection(Vector2 pos1, Vector2 pos2, out Vector2 intersection)
    {
        bool crosses = CalcIntersection(P1, P2, pos1 - dynamicOffset, pos2 - dynamicOffset, out var x);
        intersection = x + dynamicOffset;
        return crosses;
    }

    public bool CalcGateIntersection(PathGate gate, out Vector2 intersection)
    {
        bool crosses = CalcIntersection(P1, P2, gate.P1 - dynamicOffset, gate.P2 - dynamicOffset, out var x);
        intersection = x + dynamicOffset;
        return crosses;
    }

    /// <summary>Finds where the quarter-width probe meets the outline, and from that the brush middle and width.</summary>
    public void CalcAndSetPenWidth(List<Vector2> Contour, bool enable_contour_limiter)
    {
        int n = Contour.Count;
        for (int i = 0; i < n; i++)
        {
            var a = Contour[i];
            var b = Contour[(i + 1) % n];
            if (!MayCross(Perp_P1, Perp_P2, a, b) || !CalcIntersection(Perp_P1, Perp_P2, a, b, out var x)) continue;
            if (VectorMath.IsZero(ContourPos1)) ContourPos1 = x;
            else if (VectorMath.IsZero(ContourPos2)) ContourPos2 = x;
            else
            {
                float e = (ContourPos1 - ContourPos2).Length();
                if ((ContourPos1 - x).Length() > e && (ContourPos2 - x).Length() > e) ContourPos2 = x;
            }
        }
        if (!VectorMath.IsZero(ContourPos2))
        {
            centerOffset = (ContourPos1 + ContourPos2) / 2 - center;
            PenWidth = (ContourPos1 - ContourPos2).Length();
        }
        if (enable_contour_limiter)
        {
            float d = 9999.9f;
            var middle = center + centerOffset;
            foreach (var p in Contour) d = MathF.Min(d, (middle - p).Length());
            if (PenWidth / 2 > d) PenWidth = 2 * d;
        }
    }

    /// <summary>Debug only: shows the gate line, moved by the given offset.</summary>
    public void Draw(Vector2 offset) => DebugLine?.SetPoints([P1 + dynamicOffset + offset, P2 + dynamicOffset + offset]);

    /// <summary>Segment p1–p2 against p3–p4; touching at an end counts, near-parallel (|cross| ≤ 0.001) does not.</summary>
    public static bool CalcIntersection(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4, out Vector2 intersection)
    {
        intersection = Vector2.Zero;
        var d = p2 - p1;
        var e = p4 - p3;
        float c = cross(d, e);
        if (MathF.Abs(c) <= parallelLimit) return false;
        var s = p3 - p1;
        float u = cross(s, d) / c;
        if (u > 1 || u < 0) return false;
        float t = cross(s, e) / c;
        if (t < 0 || t > 1) return false;
        intersection = p1 + t * d;
        return true;
    }

    public static Vector2 nearestPointOnLine(Vector2 p1, Vector2 p2, Vector2 p, bool isSegment)
    {
        var d = p2 - p1;
        float l = d.X * d.X + d.Y * d.Y;
        if (l == 0) return p1;
        float t = Vector2.Dot(p - p1, d) / l;
        if (isSegment)
        {
            if (t < 0) return p1;
            if (t > 1) return p2;
        }
        return p2 * t + p1 * (1 - t);
    }

    public static float lineToPointDistance(Vector2 p1, Vector2 p2, Vector2 p, bool isSegment) =>
        (p - nearestPointOnLine(p1, p2, p, isSegment)).Length();

    public static void ExpandLineSegment(Vector2 p1, Vector2 p2, float ratio, out Vector2 expanded_p1, out Vector2 expanded_p2)
    {
        expanded_p1 = p2 + (p1 - p2) * ratio;
        expanded_p2 = p1 + (p2 - p1) * ratio;
    }

    public static Vector2 RotateVector2(Vector2 v, float degrees)
    {
        float theta = degrees * DegToRad;
        float cos = MathF.Cos(theta), sin = MathF.Sin(theta);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    public static float Vector2ToAngle(Vector2 v) => MathF.Atan2(v.Y, v.X) * RadToDeg;

    /// <summary>
    /// Whether the bounding boxes of two segments come within a small margin of each other. Segments
    /// whose boxes stay apart cannot cross, so the outline scan of the pen probe skips them unasked.
    /// </summary>
    internal static bool MayCross(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4)
    {
        const float margin = 0.01f;
        return MathF.Max(p1.X, p2.X) + margin >= MathF.Min(p3.X, p4.X) && MathF.Max(p3.X, p4.X) + margin >= MathF.Min(p1.X, p2.X) &&
               MathF.Max(p1.Y, p2.Y) + margin >= MathF.Min(p3.Y, p4.Y) && MathF.Max(p3.Y, p4.Y) + margin >= MathF.Min(p1.Y, p2.Y);
    }

    static float cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
