using System.Numerics;

namespace QuillMoor.Bench;

/// <summary>
/// A second hand for the judging lab: a writer who learned the letters elsewhere. Each counted
/// stroke is cut down to its key points (its corners and the bends of its curves) and written again
/// as a sum of overlapping pen movements, one per piece, each with a log-normal speed profile as a
/// hand moves: the overlap rounds the corners, each piece bows a little, and the pointer is read at
/// a steady rate, densely where the pen slows at the ends. Each class changes one thing of that hand
/// as children do; the last mixes them. Lengths are fractions of the frame width F.
/// </summary>
static class JudgeLabSecondHand
{
    public static readonly string[] Classes =
        ["own hand", "ending longer or shorter", "hook half to twice", "corners rounded", "dots turned", "part moved or resized", "short at a junction", "letter 15% smaller", "second hand mixed"];

    /// <summary>One counted stroke as placed: the centre line of each entry and its kind (yoko, tate, hane, age, ten, ...).</summary>
    public sealed record Stroke(List<List<Vector2>> Entries, List<string> Kinds);

    /// <summary>The key points of a stroke, how much the pen rounds each interior one, and where its hook begins (-1 for none).</summary>
    sealed class Plan
    {
        public List<Vector2> Points = new();
        public List<float> Rounding = new();
        public int HookFrom = -1;
        public string LastKind = "";
        public bool IsDot => LastKind == "ten" && HookFrom < 0;
    }

    /// <summary>The pointer positions of each counted stroke of the letter written by the second hand in the given class.</summary>
    public static List<List<Vector2>> Write(string variant_class, Random rng, List<Stroke> strokes, IReadOnlySet<int> part, Vector2 center, float F)
    {
        bool mixed = variant_class == "second hand mixed";
        bool apply(string c) => variant_class == c || (mixed && rng.Next(2) == 0);
        var plans = strokes.Select(s => planOf(s, rng, F)).ToList();
        if (apply("ending longer or shorter")) foreach (var p in plans) changeEnding(p, plans, rng, F);
        if (apply("hook half to twice")) foreach (var p in plans) changeHook(p, rng);
        if (apply("corners rounded")) foreach (var p in plans) roundCorners(p, rng);
        if (apply("dots turned")) foreach (var p in plans.Where(p => p.IsDot)) turnAboutStart(p, uniform(rng, -45, 45));
        if (apply("part moved or resized")) movePart(plans, part, rng);
        if (apply("short at a junction")) foreach (var p in plans) stopShortAtJunction(p, plans, rng, F);
        if (apply("letter 15% smaller")) foreach (var p in plans) transform(p, q => center + (q - center) * 0.85f);
        return plans.Select(p => penSamples(p, rng, F)).ToList();
    }

    // The hand's own letter.

    static Plan planOf(Stroke stroke, Random rng, float F)
    {
        var plan = new Plan { LastKind = stroke.Kinds[^1] };
        for (int e = 0; e < stroke.Entries.Count; e++)
        {
            var keys = simplify(stroke.Entries[e], 0.006f * F);
            if (plan.Points.Count > 0 && Vector2.Distance(plan.Points[^1], keys[0]) < 0.01f * F) keys.RemoveAt(0);
            if (stroke.Kinds[e] == "hane" && e > 0) plan.HookFrom = plan.Points.Count - 1;
            plan.Points.AddRange(keys);
        }
        if (plan.Points.Count < 2) plan.Points.Add(plan.Points[0] + new Vector2(0.01f * F, 0));
        // Light rounding everywhere; the whole stroke a little off our place.
        plan.Rounding = plan.Points.Select(_ => uniform(rng, 0.15f, 0.6f)).ToList();
        var shift = uniform(rng, 0, 0.02f * F) * direction(rng);
        transform(plan, q => q + shift);
        return plan;
    }

    /// <summary>Douglas-Peucker: the points of the line that keep it within tolerance.</summary>
    static List<Vector2> simplify(List<Vector2> line, float tolerance)
    {
        if (line.Count <= 2) return line.ToList();
        var keep = new bool[line.Count];
        keep[0] = keep[^1] = true;
        var stack = new Stack<(int, int)>();
        stack.Push((0, line.Count - 1));
        while (stack.Count > 0)
        {
            var (a, b) = stack.Pop();
            int far = -1;
            float farthest = tolerance;
            for (int i = a + 1; i < b; i++)
            {
                float d = QuillMoor.Stroke.PathGate.lineToPointDistance(line[a], line[b], line[i], true);
                if (d > farthest) { farthest = d; far = i; }
            }
            if (far < 0) continue;
            keep[far] = true;
            stack.Push((a, far));
            stack.Push((far, b));
        }
        return line.Where((_, i) => keep[i]).ToList();
    }

    // The classes.

    /// <summary>
    /// The last piece runs on or stops short by up to 30 % of the stroke (never past the next
    /// stroke it would cross, never more than 70 % of the piece short); a rising stroke may also
    /// rise up to 12° steeper. A hook is left to its own class.
    /// </summary>
    static void changeEnding(Plan plan, List<Plan> plans, Random rng, float F)
    {
        if (plan.HookFrom >= 0) return;
        var pts = plan.Points;
        var from = pts[^2];
        if (plan.LastKind == "age")
        {
            var piece = pts[^1] - from;
            float sign = MathF.Sign(piece.X * piece.Y);
            pts[^1] = from + QuillMoor.Stroke.PathGate.RotateVector2(piece, sign * uniform(rng, 0, 12));
        }
        float length = arcLength(pts), last = Vector2.Distance(from, pts[^1]);
        float change = uniform(rng, -0.3f, 0.3f) * length;
        var dir = Vector2.Normalize(pts[^1] - from);
        if (change < 0) change = MathF.Max(change, -0.7f * last);
        else
        {
            float free = freeRunBeyond(pts[^1], dir, change + 0.03f * F, plan, plans);
            change = MathF.Max(0, MathF.Min(change, free - 0.03f * F));
        }
        pts[^1] += dir * change;
    }

    /// <summary>How far a line from p in direction dir runs before it crosses another stroke, up to reach.</summary>
    static float freeRunBeyond(Vector2 p, Vector2 dir, float reach, Plan own, List<Plan> plans)
    {
        float free = reach;
        var end = p + dir * reach;
        foreach (var other in plans)
        {
            if (other == own) continue;
            for (int i = 1; i < other.Points.Count; i++)
                if (QuillMoor.Stroke.PathGate.CalcIntersection(p, end, other.Points[i - 1], other.Points[i], out var x))
                    free = MathF.Min(free, Vector2.Distance(p, x));
        }
        return free;
    }

    /// <summary>The hook from half to twice its length, turned by up to 20°, its corner rounded up to a full curve.</summary>
    static void changeHook(Plan plan, Random rng)
    {
        if (plan.HookFrom < 0) return;
        float k = MathF.Exp(uniform(rng, MathF.Log(0.5f), MathF.Log(2)));
        float turn = uniform(rng, -20, 20);
        var corner = plan.Points[plan.HookFrom];
        for (int i = plan.HookFrom + 1; i < plan.Points.Count; i++) plan.Points[i] = corner + QuillMoor.Stroke.PathGate.RotateVector2(plan.Points[i] - corner, turn) * k;
        plan.Rounding[plan.HookFrom] = uniform(rng, 0.5f, 2);
    }

    /// <summary>Every turn of more than 35° written round.</summary>
    static void roundCorners(Plan plan, Random rng)
    {
        for (int i = 1; i + 1 < plan.Points.Count; i++)
            if (turnAt(plan.Points, i) > 35) plan.Rounding[i] = uniform(rng, 0.7f, 1.4f);
    }

    static float turnAt(List<Vector2> pts, int i)
    {
        var a = pts[i] - pts[i - 1];
        var b = pts[i + 1] - pts[i];
        float cos = Vector2.Dot(a, b) / (a.Length() * b.Length() + 1e-12f);
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * QuillMoor.Stroke.PathGate.RadToDeg;
    }

    static void turnAboutStart(Plan plan, float degrees)
    {
        var start = plan.Points[0];
        transform(plan, q => start + QuillMoor.Stroke.PathGate.RotateVector2(q - start, degrees));
    }

    /// <summary>
    /// The part (the radical, or the whole letter when the radical is all of it or unknown) made
    /// narrower or wider, or shorter or taller, by up to 20 %, and shifted by up to 20 % of its size.
    /// </summary>
    static void movePart(List<Plan> plans, IReadOnlySet<int> part, Random rng)
    {
        var chosen = plans.Where((_, k) => part.Count == 0 || part.Count == plans.Count || part.Contains(k)).ToList();
        var all = chosen.SelectMany(p => p.Points).ToList();
        var min = all.Aggregate(Vector2.Min);
        var max = all.Aggregate(Vector2.Max);
        var middle = (min + max) / 2;
        float k = 1 + (rng.Next(2) == 0 ? -1 : 1) * uniform(rng, 0.05f, 0.2f);
        var scale = rng.Next(2) == 0 ? new Vector2(k, 1) : new Vector2(1, k);
        var shift = uniform(rng, 0, 0.2f) * (max - min) * direction(rng);
        foreach (var p in chosen) transform(p, q => middle + (q - middle) * scale + shift);
    }

    /// <summary>
    /// A tail that meets another stroke stops 0.1 to 0.3 F before it, keeping at least half the
    /// stroke and 40 % of its last piece. A tail that runs through another stroke is left alone:
    /// stopping short there changes the letter.
    /// </summary>
    static void stopShortAtJunction(Plan plan, List<Plan> plans, Random rng, float F)
    {
        if (plan.HookFrom >= 0 || plan.IsDot) return;
        var pts = plan.Points;
        var tail = pts[^1];
        var back = Vector2.Normalize(pts[^2] - tail);
        bool meets = plans.Any(o => o != plan && Enumerable.Range(1, o.Points.Count - 1)
            .Any(i => QuillMoor.Stroke.PathGate.lineToPointDistance(o.Points[i - 1], o.Points[i], tail, true) < 0.05f * F));
        float last = Vector2.Distance(pts[^2], tail);
        if (!meets || freeRunBeyond(tail, back, MathF.Min(0.15f * F, last), plan, plans) < MathF.Min(0.15f * F, last)) return;
        float cut = MathF.Min(uniform(rng, 0.1f, 0.3f) * F, MathF.Min(0.5f * arcLength(pts), 0.6f * last));
        pts[^1] = tail + back * cut;
    }

    // The pen movements.

    /// <summary>
    /// The stroke as a sum of log-normal movements, one per piece: piece i moves by its chord times
    /// the log-normal distribution function of the time since its onset, bowed a little off the chord.
    /// The next piece starts before this one has stopped, by its rounding times half the shorter of
    /// the two movements. Read at a steady rate from the first movement's start to the last one's end.
    /// </summary>
    static List<Vector2> penSamples(Plan plan, Random rng, float F)
    {
        var pts = plan.Points;
        int n = pts.Count - 1;
        var onset = new float[n];
        var mu = new float[n];
        var sigma = new float[n];
        var bow = new float[n];
        float spread(int i) => MathF.Exp(mu[i]) * (MathF.Exp(2.5f * sigma[i]) - MathF.Exp(-2.5f * sigma[i]));
        float startOf(int i) => onset[i] + MathF.Exp(mu[i] - 2.5f * sigma[i]);
        float endOf(int i) => onset[i] + MathF.Exp(mu[i] + 2.5f * sigma[i]);
        for (int i = 0; i < n; i++)
        {
            float length = Vector2.Distance(pts[i], pts[i + 1]);
            mu[i] = MathF.Log(0.12f * MathF.Pow(MathF.Max(length, 0.005f * F) / (0.3f * F), 0.35f) * uniform(rng, 0.85f, 1.15f));
            sigma[i] = uniform(rng, 0.2f, 0.32f);
            bow[i] = uniform(rng, -0.05f, 0.05f);
            if (i == 0) continue;
            float overlap = plan.Rounding[i] * 0.5f * MathF.Min(spread(i - 1), spread(i));
            onset[i] = endOf(i - 1) - overlap - MathF.Exp(mu[i] - 2.5f * sigma[i]);
        }
        float first = startOf(0), last = Enumerable.Range(0, n).Max(endOf);
        int count = Math.Max(8, (int)(arcLength(pts) / (uniform(rng, 0.012f, 0.03f) * F)));
        var samples = new List<Vector2>(count + 1);
        for (int s = 0; s <= count; s++)
        {
            float t = first + (last - first) * s / count;
            var p = pts[0];
            for (int i = 0; i < n; i++)
            {
                var d = pts[i + 1] - pts[i];
                float u = s == count ? 1 : lognormalCdf(t - onset[i], mu[i], sigma[i]);
                p += d * u + new Vector2(-d.Y, d.X) * (bow[i] * 4 * u * (1 - u));
            }
            samples.Add(s == 0 || s == count ? p : p + uniform(rng, 0, 0.002f * F) * direction(rng));
        }
        return samples;
    }

    static float lognormalCdf(float t, float mu, float sigma) => t <= 0 ? 0 : 0.5f * (1 + erf((MathF.Log(t) - mu) / (sigma * MathF.Sqrt(2))));

    /// <summary>Abramowitz and Stegun 7.1.26, within 1.5e-7.</summary>
    static float erf(float x)
    {
        float sign = MathF.Sign(x);
        x = MathF.Abs(x);
        float t = 1 / (1 + 0.3275911f * x);
        float y = 1 - (((((1.061405429f * t - 1.453152027f) * t) + 1.421413741f) * t - 0.284496736f) * t + 0.254829592f) * t * MathF.Exp(-x * x);
        return sign * y;
    }

    static void transform(Plan plan, Func<Vector2, Vector2> f)
    {
        for (int i = 0; i < plan.Points.Count; i++) plan.Points[i] = f(plan.Points[i]);
    }

    static float arcLength(List<Vector2> line)
    {
        float s = 0;
        for (int i = 1; i < line.Count; i++) s += Vector2.Distance(line[i - 1], line[i]);
        return s;
    }

    static float uniform(Random rng, float a, float b) => a + (b - a) * (float)rng.NextDouble();

    static Vector2 direction(Random rng)
    {
        float a = uniform(rng, -MathF.PI, MathF.PI);
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }
}
