/*
 * Reads one stroke-order SVG into plain records. Load picks the stroke group, takes the letter
 * from its first child group, collects the strokes in document order through SvgPathParser, and
 * then resolves each radical group to stroke numbers. The stroke list must be complete before the
 * radical pass, which looks its paths up there. A missing stroke group or misnumbered strokes stop
 * the load with an exception, so no partial letter is returned.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace QuillMoor.DataBuilder.KanjiVg;

/// <summary>One counted stroke of a KanjiVG file: its kind and its centre line.</summary>
public sealed record KanjiVgStroke(int Number, string Kind, IReadOnlyList<CubicSegment> Segments);

/// <summary>A component group of a KanjiVG file that carries a radical mark.</summary>
public sealed record KanjiVgRadicalGroup(string Element, string Original, string RadicalKind, string Position, IReadOnlyList<int> StrokeNumbers);

/// <summary>The parts of one KanjiVG file the builder uses.</summary>
public sealed record KanjiVgLetter(string Letter, IReadOnlyList<KanjiVgStroke> Strokes, IReadOnlyList<KanjiVgRadicalGroup> RadicalGroups)
{
    static readonly XNamespace kvg = "http://kanjivg.tagaini.net";
    static readonly XNamespace svg = "http://www.w3.org/2000/svg";

    /// <summary>The file name KanjiVG gives a letter: its code point in five lower-case hex digits.</summary>
    public static string FileNameOf(string letter) => char.ConvertToUtf32(letter, 0).ToString("x5", CultureInfo.InvariantCulture) + ".svg";

    public static KanjiVgLetter Load(string path)
    {
        // DTD parsing has to be enabled because the reader by default rejects a document type
        // declaration; the null resolver keeps external entities from being fetched.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Parse, XmlResolver = null };
        using var reader = XmlReader.Create(path, settings);
        var doc = XDocument.Load(reader);
        var strokeRoot = doc.Descendants(svg + "g")
            .FirstOrDefault(g => ((string?)g.Attribute("id"))?.StartsWith("kvg:StrokePaths_", StringComparison.Ordinal) == true)
            ?? throw new FormatException($"{path}: no stroke group");
        var letterGroup = strokeRoot.Elements(svg + "g").First();
        var letter = (string?)letterGroup.Attribute(kvg + "element") ?? throw new FormatException($"{path}: no letter element");

        var strokes = new List<KanjiVgStroke>();
        foreach (var p in strokeRoot.Descendants(svg + "path"))
        {
            var id = (string?)p.Attribute("id") ?? "";
            int dash = id.LastIndexOf("-s", StringComparison.Ordinal);
            // The number follows the last "-s" in the id, so an id ending in "-s12" gives 12.
            int number = int.Parse(id.AsSpan(dash + 2), CultureInfo.InvariantCulture);
            var kind = (string?)p.Attribute(kvg + "type") ?? "";
            strokes.Add(new KanjiVgStroke(number, kind, SvgPathParser.Parse((string?)p.Attribute("d") ?? "")));
        }
        // LetterBuilder passes the list index on as the stroke index, so position i must hold
        // stroke i + 1; a gap, repeat or swap is rejected here.
        for (int i = 0; i < strokes.Count; i++)
            if (strokes[i].Number != i + 1) throw new FormatException($"{path}: stroke {i + 1} is numbered {strokes[i].Number}");

        var radicals = new List<KanjiVgRadicalGroup>();
        foreach (var g in strokeRoot.Descendants(svg + "g"))
        {
            var radical = (string?)g.Attribute(kvg + "radical");
            if (radical == null) continue;
            var element = (string?)g.Attribute(kvg + "element") ?? "";
            var position = (string?)g.Attribute(kvg + "position") ?? "";
            // Descendants also takes in the strokes of nested groups. Including "-s" in the suffix
            // keeps stroke 1 from matching an id that ends in "-s11".
            var numbers = g.Descendants(svg + "path")
                .Select(p => strokes.First(s => ((string?)p.Attribute("id"))!.EndsWith("-s" + s.Number.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)).Number)
                .ToList();
            radicals.Add(new KanjiVgRadicalGroup(element, (string?)g.Attribute(kvg + "original") ?? "", radical, position, numbers));
        }
        return new KanjiVgLetter(letter, strokes, radicals);
    }
}
