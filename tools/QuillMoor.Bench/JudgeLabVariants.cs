using System.Numerics;
using QuillMoor.Stroke;

namespace QuillMoor.Bench;

/// <summary>
/// The handwriting the judging lab writes. Honest variants are a child's own letter made from
/// our reference lines: heads and tails short (most where a stroke meets another), narrower or
/// wider, smaller or larger and shifted, with pointer noise, slow or fast. Wrong strokes are the
/// expected stroke reversed, the following stroke, another letter's stroke or a scribble, the last
/// two from the expected start. Lengths are fractions of the frame width F.
/// </summary>
static class JudgeLabVariants
{
    public static readonly string[] HonestClasses = ["as written", "cut short", "narrow or wide", "size and shift", "pointer noise", "speed", "all mixed"];
    public static readonly string[] WrongClasses = ["reversed", "next stroke first", "another letter's stroke", "scribble"];

    /// <summary>A letter as the child writes it: one line per counted stroke, and how the pointer samples it.</summary>
    public sealed record HonestLetter(List<List<Vector2>> Lines, float Step, float Noise);

    /// <summary>Per counted stroke, the lengths of its first and last entries and whether the last is a hook.</summary>
    public readonly record struct StrokeEnds(float First, float Last, bool EndsInHook);

    public static HonestLetter MakeHonest(string variant_class, Random rng, List<List<Vector2>> reference, List<StrokeEnds> ends, Vector2 center, float F)
    {
        bool mixed = variant_class == "all mixed";
        var lines = reference.Select(l => l.ToList()).ToList();
        float step = 0.02f, noise = 0;
        if (variant_class == "cut short" || mixed) lines = cutShort(lines, ends, rng, F, mixed ? 0.6f : 1);
        if (variant_class == "narrow or wide" || mixed)
        {
            float k = 1 + (rng.Next(2) == 0 ? -1 : 1) * (mixed ? uniform(rng, 0, 0.15f) : 0.15f);
            var scale = rng.Next(2) == 0 ? new Vector2(k, 1) : new Vector2(1, k);
            lines = transform(lines, p => center + (p - center) * scale);
        }
        if (variant_class == "size and shift" || mixed)
        {
            float size = uniform(rng, 0.8f, 1.2f);
            var shift = new Vector2(uniform(rng, -0.05f, 0.05f), uniform(rng, -0.05f, 0.05f)) * F;
            lines = transform(lines, p => center + (p - center) * size + shift);
        }
        if (variant_class == "pointer noise" || mixed)
        {
            noise = uniform(rng, 0.005f, 0.015f) * F;
            step = uniform(rng, 0.03f, 0.08f);
        }
        if (variant_class == "speed" || mixed) step = MathF.Exp(uniform(rng, MathF.Log(0.01f), MathF.Log(mixed ? 0.15f : 0.3f)));
        return new HonestLetter(lines, step, noise);
    }

    /// <summary>The pointer positions of one line: walked in steps, each sample jittered by up to noise.</summary>
    public static List<Vector2> Sample(IReadOnlyList<Vector2> line, float step, float noise, Random rng)
    {
        var points = QuillMoor.Stroke.ReferenceTouches.Walk(line, step);
        if (noise <= 0) return points;
        return points.Select(p => p + noise * MathF.Sqrt((float)rng.NextDouble()) * direction(rng)).ToList();
    }

    /// <summary>
    /// Heads and tails cut short, by up to 0.1 F where the end meets another stroke and by up to
    /// 0.04 F elsewhere, never more than 40 % of the stroke or of the piece at that end. An end
    /// that runs through another stroke keeps 0.09 F beyond it: sticking out there is part of the
    /// letter, not a slip; a closing hook keeps 70 % of its length.
    /// </summary>
    static List<List<Vector2>> cutShort(List<List<Vector2>> lines, List<StrokeEnds> ends, Random rng, float F, float amount)
    {
        var cut = new List<List<Vector2>>();
        for (int k = 0; k < lines.Count; k++)
        {
            var line = lines[k];
            float length = arcLength(line);
            float limit(List<Vector2> from_end)
            {
                float beyond = lengthBeyondLastCrossing(lines, k, from_end, 0.15f * F);
                if (beyond >= 0) return MathF.Max(0, beyond - 0.09f * F);
                return (meetsAnother(lines, k, from_end[0], 0.06f * F) ? 0.1f : 0.04f) * F * amount;
            }
            float head = uniform(rng, 0, limit(line) * 0.6f);
            float tail = uniform(rng, 0, limit(Enumerable.Reverse(line).ToList()));
            head = MathF.Min(head, 0.4f * ends[k].First);
            tail = MathF.Min(tail, (ends[k].EndsInHook ? 0.3f : 0.4f) * ends[k].Last);
            float over = (head + tail) / (0.4f * length);
            if (over > 1) { head /= over; tail /= over; }
            cut.Add(trim(line, head, length - tail));
        }
        return cut;
    }

    /// <summary>How far the line runs on after its first crossing with another stroke, walking from its end; -1 when there is none within reach.</summary>
    static float lengthBeyondLastCrossing(List<List<Vector2>> lines, int own, List<Vector2> from_end, float reach)
    {
        float s = 0;
        for (int i = 1; i < from_end.Count && s < reach; i++)
        {
            for (int k = 0; k < lines.Count; k++)
            {
                if (k == own) continue;
                for (int j = 1; j < lines[k].Count; j++)
                    if (QuillMoor.Stroke.PathGate.CalcIntersection(from_end[i - 1], from_end[i], lines[k][j - 1], lines[k][j], out var x))
                        return s + Vector2.Distance(from_end[i - 1], x);
            }
            s += Vector2.Distance(from_end[i - 1], from_end[i]);
        }
        return -1;
    }

    static bool meetsAnother(List<List<Vector2>> lines, int own, Vector2 p, float within)
    {
        for (int k = 0; k < lines.Count; k++)
        {
            if (k == own) continue;
            for (int i = 1; i < lines[k].Count; i++)
                if (QuillMoor.Stroke.PathGate.lineToPointDistance(lines[k][i - 1], lines[k][i], p, true) < within) return true;
        }
        return false;
    }

    /// <summary>The part of a line between two arc lengths from its head.</summary>
    static List<Vector2> trim(List<Vector2> line, float from, float to)
    {
        var result = new List<Vector2>();
        float s = 0;
        for (int i = 1; i < line.Count; i++)
        {
            float d = Vector2.Distance(line[i - 1], line[i]);
            float s1 = s + d;
            if (s1 >= from && s <= to && d > 0)
            {
                if (result.Count == 0) result.Add(Vector2.Lerp(line[i - 1], line[i], Math.Clamp((from - s) / d, 0, 1)));
                result.Add(Vector2.Lerp(line[i - 1], line[i], Math.Clamp((to - s) / d, 0, 1)));
            }
            s = s1;
        }
        return result.Count >= 2 ? result : [line[0], line[^1]];
    }

    // Wrong strokes.

    public static List<Vector2> Reversed(List<Vector2> expected) => Enumerable.Reverse(expected).ToList();

    /// <summary>Another letter's stroke moved to start at the expected start, when it differs enough from the expected stroke.</summary>
    public static List<Vector2>? AnotherLettersStroke(Random rng, IReadOnlyList<List<List<Vector2>>> pool, List<Vector2> expected, float F)
    {
        for (int attempt = 0; attempt < 8; attempt++)
        {
            var letter = pool[rng.Next(pool.Count)];
            var line = letter[rng.Next(letter.Count)];
            var moved = line.Select(p => p - line[0] + expected[0]).ToList();
            if (differs(moved, expected, F)) return moved;
        }
        return null;
    }

    /// <summary>A zigzag of sharp random turns from the expected start, about as long as the expected stroke.</summary>
    public static List<Vector2>? Scribble(Random rng, List<Vector2> expected, float F)
    {
        for (int attempt = 0; attempt < 8; attempt++)
        {
            float total = MathF.Max(0.3f * F, arcLength(expected)) * uniform(rng, 0.8f, 1.3f);
            float heading = uniform(rng, -MathF.PI, MathF.PI);
            var line = new List<Vector2> { expected[0] };
            for (float s = 0; s < total;)
            {
                float d = uniform(rng, 0.04f, 0.12f) * F;
                line.Add(line[^1] + d * new Vector2(MathF.Cos(heading), MathF.Sin(heading)));
                heading += (rng.Next(2) == 0 ? -1 : 1) * uniform(rng, 1.0f, 2.8f);
                s += d;
            }
            if (differs(line, expected, F)) return line;
        }
        return null;
    }

    /// <summary>A stroke is wrong when it ends far from the expected end or runs far from the expected line on average.</summary>
    static bool differs(List<Vector2> line, List<Vector2> expected, float F)
    {
        if (Vector2.Distance(line[^1], expected[^1]) > 0.2f * F) return true;
        var a = resample(line, 16);
        var b = resample(expected, 16);
        float mean = a.Zip(b, Vector2.Distance).Average();
        return mean > 0.1f * F;
    }

    static List<Vector2> resample(List<Vector2> line, int count)
    {
        float length = arcLength(line);
        var points = new List<Vector2>();
        for (int i = 0; i < count; i++)
        {
            var part = trim(line, 0, length * i / (count - 1));
            points.Add(i == 0 ? line[0] : part[^1]);
        }
        return points;
    }

    static float arcLength(List<Vector2> line)
    {
        float s = 0;
        for (int i = 1; i < line.Count; i++) s += Vector2.Distance(line[i - 1], line[i]);
        return s;
    }

    static List<List<Vector2>> transform(List<List<Vector2>> lines, Func<Vector2, Vector2> f) => lines.Select(l => l.Select(f).ToList()).ToList();

    static float uniform(Random rng, float a, float b) => a + (b - a) * (float)rng.NextDouble();

    static Vector2 direction(Random rng)
    {
        float a = uniform(rng, -MathF.PI, MathF.PI);
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }
}
