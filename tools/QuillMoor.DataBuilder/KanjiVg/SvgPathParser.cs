/*
 * Converts SVG path text into a chain of cubic curves in absolute coordinates. Parse pulls
 * commands and points from a Tokenizer, which holds the read position, and carries the pen
 * position, subpath start and last control point from one command to the next. Each segment begins
 * where the previous command left the pen. An unsupported command or a missing number raises
 * FormatException.
 */
using System.Globalization;
using System.Numerics;

namespace QuillMoor.DataBuilder.KanjiVg;

/// <summary>One cubic Bezier piece of a KanjiVG path, in the file's own units (y down).</summary>
public readonly record struct CubicSegment(Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3)
{
    /// <summary>
    /// The four weights sum to 1: t = 0 gives P0, t = 1 gives P3, and t = 0.5 weighs the points
    /// 1/8, 3/8, 3/8 and 1/8.
    /// </summary>
    public Vector2 At(float t)
    {
        var u = 1 - t;
        return u * u * u * P0 + 3 * u * u * t * P1 + 3 * u * t * t * P2 + t * t * t * P3;
    }
}

/// <summary>
/// Reads the path data that KanjiVG uses (M, C, S, L and their relative forms) into cubic pieces.
/// Straight lines become cubics with their control points on the line so one sampler serves all.
/// </summary>
public static class SvgPathParser
{
    public static List<CubicSegment> Parse(string d)
    {
        var segments = new List<CubicSegment>();
        var tokens = new Tokenizer(d);
        var current = Vector2.Zero;
        var start = Vector2.Zero;
        var lastControl = (Vector2?)null;
        char command = ' ';
        while (tokens.HasMore)
        {
            if (tokens.PeekIsCommand) command = tokens.ReadCommand();
            else if (command == ' ') throw new FormatException($"path data does not start with a command: {d}");
            bool relative = char.IsLower(command);
            // Relative points are offsets from the pen position at the start of the command, so
            // all three points of a curve share one origin; current must move only after they are
            // read.
            var origin = relative ? current : Vector2.Zero;
            switch (char.ToUpperInvariant(command))
            {
                case 'M':
                    current = origin + tokens.ReadPoint();
                    start = current;
                    lastControl = null;
                    // Further pairs after a move are implicit lines, so "M0 0 5 0" yields one line
                    // from (0,0) to (5,0).
                    command = relative ? 'l' : 'L';
                    break;
                case 'L':
                {
                    var end = origin + tokens.ReadPoint();
                    // Control points at the thirds make equal steps of t equal steps along the
                    // line: from 0 to 9 they lie at 3 and 6, and t = 0.5 lands on 4.5.
                    segments.Add(new CubicSegment(current, Vector2.Lerp(current, end, 1 / 3f), Vector2.Lerp(current, end, 2 / 3f), end));
                    current = end;
                    lastControl = null;
                    break;
                }
                case 'C':
                {
                    var c1 = origin + tokens.ReadPoint();
                    var c2 = origin + tokens.ReadPoint();
                    var end = origin + tokens.ReadPoint();
                    segments.Add(new CubicSegment(current, c1, c2, end));
                    lastControl = c2;
                    current = end;
                    break;
                }
                case 'S':
                {
                    // The first control point mirrors the previous curve's second one about the
                    // pen: with the pen at (10,10) and lc at (8,7), c1 is (12,13). Without a curve
                    // just before, it is the pen itself.
                    var c1 = lastControl is { } lc ? 2 * current - lc : current;
                    var c2 = origin + tokens.ReadPoint();
                    var end = origin + tokens.ReadPoint();
                    segments.Add(new CubicSegment(current, c1, c2, end));
                    lastControl = c2;
                    current = end;
                    break;
                }
                case 'Z':
                    if (current != start)
                        segments.Add(new CubicSegment(current, Vector2.Lerp(current, start, 1 / 3f), Vector2.Lerp(current, start, 2 / 3f), start));
                    current = start;
                    lastControl = null;
                    break;
                default:
                    throw new FormatException($"unsupported path command '{command}' in {d}");
            }
        }
        return segments;
    }

    sealed class Tokenizer(string text)
    {
        int pos;

        void skipSeparators()
        {
            while (pos < text.Length && (char.IsWhiteSpace(text[pos]) || text[pos] == ',')) pos++;
        }

        public bool HasMore { get { skipSeparators(); return pos < text.Length; } }

        /// <summary>
        /// An exponent letter belongs to a number, so it must not be taken for a command.
        /// </summary>
        public bool PeekIsCommand { get { skipSeparators(); return pos < text.Length && char.IsLetter(text[pos]) && text[pos] is not ('e' or 'E'); } }

        public char ReadCommand() { skipSeparators(); return text[pos++]; }

        /// <summary>
        /// Arguments are evaluated left to right, so x is read before y.
        /// </summary>
        public Vector2 ReadPoint() => new(readNumber(), readNumber());

        float readNumber()
        {
            skipSeparators();
            int begin = pos;
            if (pos < text.Length && (text[pos] == '-' || text[pos] == '+')) pos++;
            bool seenDot = false;
            // A second dot or a sign ends the number, so "1.5.5-2" reads as 1.5, 0.5 and -2.
            while (pos < text.Length)
            {
                char c = text[pos];
                if (char.IsDigit(c)) pos++;
                else if (c == '.' && !seenDot) { seenDot = true; pos++; }
                else if ((c == 'e' || c == 'E') && pos + 1 < text.Length) { pos++; if (text[pos] is '-' or '+') pos++; }
                else break;
            }
            if (begin == pos) throw new FormatException($"number expected at {begin} in {text}");
            return float.Parse(text.AsSpan(begin, pos - begin), NumberStyles.Float, CultureInfo.InvariantCulture);
        }
    }
}
