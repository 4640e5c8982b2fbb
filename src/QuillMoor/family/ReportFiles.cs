using System.Globalization;
using System.Text;
using SkiaSharp;
using QuillMoor.Progress;

namespace QuillMoor.Family;

/// <summary>
/// The report saved for a parent: one PDF with a page per child (the parent view's page, scaled to
/// fit) and a CSV per child with every recorded day and refused stroke. Files never leave the machine.
/// </summary>
public static class ReportFiles
{
    const float margin = 42;

    public static void WritePdf(Stream output, IReadOnlyList<PlayerReport> reports, MenuStringManager menu, SKTypeface face, SKTypeface boldFace, PaperSize paper = PaperSize.A4)
    {
        var size = paper.Points();
        using var document = SKDocument.CreatePdf(output, new SKDocumentPdfMetadata { Title = "QuillMoor", Creator = "QuillMoor" });
        foreach (var report in reports)
        {
            var canvas = document.BeginPage(size.Width, size.Height);
            var painter = new ReportPainter(report, menu, face, boldFace, outlineText: true);
            float width = size.Width - 2 * margin;
            float height = painter.Measure(width);
            float scale = Math.Min(1, (size.Height - 2 * margin) / height);
            canvas.Translate(margin, margin);
            canvas.Scale(scale);
            painter.Paint(canvas, width / scale);
            document.EndPage();
        }
        document.Close();
    }

    public const string CsvHeader = "date,stars,letters,writing_minutes,kanji,stroke,reason,written_instead,count";

    /// <summary>A row per recorded day, then a row per kind of refused stroke of that day.</summary>
    public static string Csv(SettingManager settings, string player)
    {
        var csv = new StringBuilder(CsvHeader).Append('\n');
        foreach (var date in settings.GetRecordedDays(player))
        {
            var day = settings.GetWritingDay(player, date);
            var d = date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            csv.Append(CultureInfo.InvariantCulture, $"{d},{day.Stars},{day.Letters},{day.Writing.TotalMinutes:0.##},,,,,\n");
            foreach (var m in day.Mistakes)
                csv.Append(CultureInfo.InvariantCulture, $"{d},,,,{m.Kanji},{m.Refusal.Stroke},{m.Refusal.Reason},{m.Refusal.WrittenInstead},{m.Count}\n");
        }
        return csv.ToString();
    }

    /// <summary>The players a report is made for: those with a name, stars or records; the active one at least.</summary>
    public static IReadOnlyList<string> PlayersWithProgress(SettingManager settings) =>
        settings.GetPlayers().Where(p => p == settings.GetActivePlayer() || settings.GetPlayerName(p).Length > 0
            || settings.GetRecordedDays(p).Count > 0 || PlayerReport.Build(settings, p).Grades.Any(g => g.Mastered > 0)).ToList();

    /// <summary>Saves the PDF and the CSVs in the folder; returns the files written.</summary>
    public static IReadOnlyList<string> Save(string folder, SettingManager settings, MenuStringManager menu, SKTypeface face, SKTypeface boldFace)
    {
        Directory.CreateDirectory(folder);
        var stamp = settings.Today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var players = PlayersWithProgress(settings);
        var written = new List<string>();
        var pdf = Path.Combine(folder, $"QuillMoor report {stamp}.pdf");
        using (var file = File.Create(pdf)) WritePdf(file, players.Select(p => PlayerReport.Build(settings, p)).ToList(), menu, face, boldFace);
        written.Add(pdf);
        foreach (var player in players)
        {
            var csv = Path.Combine(folder, $"QuillMoor {fileSafe(settings.GetPlayerShownName(player, menu))} {stamp}.csv");
            File.WriteAllText(csv, Csv(settings, player), new UTF8Encoding(true));
            written.Add(csv);
        }
        return written;
    }

    internal static string fileSafe(string name)
    {
        var safe = new string(name.Select(ch => Path.GetInvalidFileNameChars().Contains(ch) || ch is '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|' ? '_' : ch).ToArray()).Trim();
        return safe.Length == 0 ? "player" : safe;
    }
}
