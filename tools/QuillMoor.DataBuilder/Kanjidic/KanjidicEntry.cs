/*
 * Loads a KANJIDIC2 XML file into one record per character element, in document order. The whole
 * document is held in memory while the records are made, and one malformed character makes the
 * entire load throw.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using QuillMoor.Progress;

namespace QuillMoor.DataBuilder.Kanjidic;

/// <summary>The parts of one KANJIDIC2 character the builder uses.</summary>
public sealed record KanjidicEntry(
    string Letter,
    int Grade,
    int StrokeCount,
    IReadOnlyList<string> OnReadings,
    IReadOnlyList<string> KunReadings,
    IReadOnlyList<string> EnglishMeanings)
{
    public static List<KanjidicEntry> LoadAll(string path)
    {
        // XmlReader prohibits DTDs by default and would throw on the one KANJIDIC2 carries; the
        // null resolver keeps external entities from being fetched.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Parse, XmlResolver = null };
        using var reader = XmlReader.Create(path, settings);
        var doc = XDocument.Load(reader);
        return doc.Root!.Elements("character").Select(c =>
        {
            var misc = c.Element("misc")!;
            var group = c.Element("reading_meaning")?.Element("rmgroup");
            // A character without a reading group gets empty lists, whereas a missing grade or
            // stroke count throws in the parsing below.
            var readings = group?.Elements("reading").ToList() ?? [];
            return new KanjidicEntry(
                (string)c.Element("literal")!,
                int.Parse((string)misc.Element("grade")!, CultureInfo.InvariantCulture),
                int.Parse((string)misc.Elements("stroke_count").First(), CultureInfo.InvariantCulture),
                readings.Where(r => (string?)r.Attribute("r_type") == "ja_on").Select(r => r.Value).ToList(),
                readings.Where(r => (string?)r.Attribute("r_type") == "ja_kun").Select(r => r.Value).ToList(),
                // A meaning without a language mark is English.
                group?.Elements("meaning").Where(m => m.Attribute("m_lang") == null).Select(m => m.Value).ToList() ?? []);
        }).ToList();
    }
}
