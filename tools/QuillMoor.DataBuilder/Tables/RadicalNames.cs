using QuillMoor.DataBuilder.KanjiVg;

namespace QuillMoor.DataBuilder.Tables;

/// <summary>A radical's name as a child hears it, with an English gloss for the menu strings.</summary>
public sealed record RadicalName(string Japanese, string English);

/// <summary>
/// Names a radical group of KanjiVG by its element and position: "木" on the left is きへん,
/// "竹" on top たけかんむり. The names live in radical_names.tsv beside this file.
/// </summary>
public sealed class RadicalNames
{
    /// <summary>Elements whose left-hand form is their name followed by へん.</summary>
    const string leftHen = "木糸口土日金女石弓目車子山火牛田米矢耳舟馬白耒角足里";

    sealed record Row(string Name, string English, string Left, string Top, string Right, string Bottom, string Enclosing);

    readonly Dictionary<string, Row> rows = new(StringComparer.Ordinal);

    public static RadicalNames Load()
    {
        using var stream = typeof(RadicalNames).Assembly.GetManifestResourceStream("radical_names.tsv")
            ?? throw new InvalidOperationException("radical_names.tsv is not embedded");
        using var reader = new StreamReader(stream);
        var names = new RadicalNames();
        while (reader.ReadLine() is { } line)
        {
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var f = line.Split('\t');
            string at(int i) => i < f.Length ? f[i] : "";
            names.rows.Add(f[0], new Row(at(1), at(2), at(3), at(4), at(5), at(6), at(7)));
        }
        return names;
    }

    public RadicalName Of(KanjiVgRadicalGroup group)
    {
        if (!rows.TryGetValue(group.Element, out var row))
            throw new KeyNotFoundException($"no name for the radical {group.Element}");
        string position = group.Position.TrimEnd('c');
        if (group.Element == "月" && group.Original == "肉")
            return position == "left" ? new("にくづき", "meat radical, on the left") : new("にく", "meat radical");
        if (group.Element == "日" && group.Original == "曰") return new("ひらび", "flat sun radical");

        string specific = position switch
        {
            "left" => row.Left != "" ? row.Left : leftHen.Contains(group.Element, StringComparison.Ordinal) ? row.Name + "へん" : "",
            "top" => row.Top,
            "right" => row.Right,
            "bottom" => row.Bottom,
            "tare" or "kamae" or "nyo" => row.Enclosing,
            _ => "",
        };
        if (specific == "" || specific == row.Name) return new(row.Name, row.English + " radical");
        string where = position switch
        {
            "left" => "on the left",
            "top" => "on top",
            "right" => "on the right",
            "bottom" => "at the bottom",
            _ => "around the letter",
        };
        return new(specific, $"{row.English} radical, {where}");
    }
}
