using System.Xml;
using System.Xml.Linq;

namespace QuillMoor.Pictures;

/// <summary>
/// A motif's SVG file made safe to hand to the SVG renderer, or refused with the reason. A motif
/// draws from its own file only: references to anything else (images, other files by address,
/// style sheets) are taken out, and a document type, a file larger or deeper than any motif,
/// or one with too many elements, is refused. The encoding is the file's own (UTF-8 or UTF-16
/// by its byte order mark).
/// </summary>
public static class MotifSvgFile
{
    /// <summary>The motifs the game ships are at most 16 KB and 4 levels deep.</summary>
    public const int MaxBytes = 256 * 1024;
    public const int MaxDepth = 64;
    public const int MaxElements = 20_000;

    const string svgNamespace = "http://www.w3.org/2000/svg";
    static readonly XNamespace xlink = "http://www.w3.org/1999/xlink";
    static readonly HashSet<string> droppedElements = new(StringComparer.Ordinal) { "script", "foreignObject", "style", "image", "feImage" };

    /// <summary>The cleaned SVG text, or null with the reason in problem.</summary>
    public static string? Clean(byte[] bytes, out string? problem)
    {
        problem = null;
        if (bytes.Length > MaxBytes)
        {
            problem = $"{bytes.Length} bytes, more than {MaxBytes}";
            return null;
        }
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            MaxCharactersInDocument = MaxBytes,
        };
        try
        {
            // First a pass that only counts, so that a deep file is refused before a tree is built of it.
            int elements = 0;
            using (var counting = XmlReader.Create(new MemoryStream(bytes), settings))
            {
                while (counting.Read())
                {
                    if (counting.NodeType != XmlNodeType.Element) continue;
                    if (++elements > MaxElements) { problem = $"more than {MaxElements} elements"; return null; }
                    if (counting.Depth >= MaxDepth) { problem = $"nested more than {MaxDepth} deep"; return null; }
                }
            }
            if (elements == 0) { problem = "no elements"; return null; }
            XDocument document;
            using (var reader = XmlReader.Create(new MemoryStream(bytes), settings)) document = XDocument.Load(reader);
            var root = document.Root!;
            if (root.Name.LocalName != "svg" || root.Name.NamespaceName is not ("" or svgNamespace))
            {
                problem = $"its root is <{root.Name.LocalName}>, not <svg>";
                return null;
            }
            foreach (var element in root.DescendantsAndSelf().ToList())
            {
                if (droppedElements.Contains(element.Name.LocalName))
                {
                    element.Remove();
                    continue;
                }
                foreach (var attribute in element.Attributes().ToList())
                    if (reachesOutside(attribute)) attribute.Remove();
            }
            return document.ToString(SaveOptions.DisableFormatting);
        }
        catch (XmlException e)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>A link to anything but a part of the same file: an href not starting with '#', or a url(...) that does not.</summary>
    static bool reachesOutside(XAttribute attribute)
    {
        if (attribute.IsNamespaceDeclaration) return false;
        var value = attribute.Value.Trim();
        if (attribute.Name.LocalName == "href" && (attribute.Name.Namespace == XNamespace.None || attribute.Name.Namespace == xlink))
            return !value.StartsWith('#');
        for (int at = value.IndexOf("url(", StringComparison.OrdinalIgnoreCase); at >= 0; at = value.IndexOf("url(", at + 4, StringComparison.OrdinalIgnoreCase))
        {
            var inside = value[(at + 4)..].TrimStart(' ', '\'', '"');
            if (!inside.StartsWith('#')) return true;
        }
        return value.Contains("@import", StringComparison.OrdinalIgnoreCase);
    }
}
