using System.Text;
using System.Text.Json;
using QuillMoor.Engine;
using QuillMoor.Play;
using QuillMoor.Pictures;

namespace QuillMoor.ContentChecker;

/// <summary>
/// Builds the picture resources from the scene columns: one compact scene file per picture,
/// "RewardImages/NAME.json" for the grade sentences and the training picture,
/// "RewardImagesAdditional/NAME.json" for the proverbs, "GradePictures/gradeN.json" for the grade
/// pictures. The same rows always give the same bytes.
/// </summary>
public static class PictureBuild
{
    public const string MainFolder = "RewardImages";
    public const string AdditionalFolder = "RewardImagesAdditional";
    public const string GradeFolder = "GradePictures";
    static readonly string[] folders = [MainFolder, AdditionalFolder, GradeFolder];

    static readonly JsonSerializerOptions compact = new(Json.Options) { WriteIndented = false };

    /// <summary>Every picture row: the sentences of the grade files and proverbs, then pictures.tsv.</summary>
    public static List<PictureRow> Rows(ContentPaths paths, List<Finding> findings)
    {
        var rows = new List<PictureRow>();
        foreach (var additional in new[] { false, true })
            foreach (var row in SentenceSources.Read(paths.SentencesFolder, additional, findings))
                rows.Add(new PictureRow(additional ? AdditionalFolder : MainFolder, row.ImageFile, row.Scene, PlainText(row.QuestionString), row.Where));
        if (File.Exists(paths.OtherPicturesFile))
        {
            var lines = File.ReadAllText(paths.OtherPicturesFile).Split('\n');
            for (var i = 0; i < lines.Length; i++)
            {
                var line = lines[i].TrimEnd('\r');
                if (line.Trim().Length == 0 || line.StartsWith('#')) continue;
                var columns = line.Split('\t');
                var where = $"{Path.GetFileName(paths.OtherPicturesFile)}:{i + 1}";
                if (columns.Length != 3 || !folders.Contains(columns[0]))
                {
                    findings.Add(new Finding(Severity.Error, where, $"expected FOLDER, NAME and SCENE with FOLDER one of {string.Join(", ", folders)}"));
                    continue;
                }
                rows.Add(new PictureRow(columns[0], columns[1].Trim(), columns[2].Trim(), "", where));
            }
        }
        return rows;
    }

    /// <summary>The sentence as read, kanji kept: "[七,なな]つ" is "七つ".</summary>
    public static string PlainText(string question_string)
    {
        var text = new StringBuilder();
        var inReading = false;
        foreach (var c in question_string.Replace("<br>", "", StringComparison.Ordinal))
        {
            if (c is '[' or '(') continue;
            if (c == ',') inReading = true;
            else if (c is ']' or ')') inReading = false;
            else if (!inReading) text.Append(c);
        }
        return text.ToString();
    }

    /// <summary>Errors of the scene columns: missing or malformed, an unknown backdrop, a motif without its SVG.</summary>
    public static void Check(ContentPaths paths, IEnumerable<PictureRow> rows, List<Finding> findings)
    {
        foreach (var row in rows)
        {
            var scene = SceneText.Parse(row.Scene, out var error);
            if (scene == null)
            {
                findings.Add(new Finding(Severity.Error, row.Where, $"picture {row.Name}: {error}"));
                continue;
            }
            if (!RewardBackdrops.Exists(scene.Backdrop))
                findings.Add(new Finding(Severity.Error, row.Where, $"picture {row.Name}: unknown backdrop {scene.Backdrop} (one of {string.Join(", ", RewardBackdrops.Names)})"));
            foreach (var motif in scene.Motifs.Where(m => !File.Exists(Path.Combine(paths.MotifFolder, m.Name + ".svg"))))
                findings.Add(new Finding(Severity.Error, row.Where, $"picture {row.Name}: no motif {motif.Name} in {RewardPictures.MotifFolder}"));
        }
    }

    /// <summary>The picture files' texts by path relative to the resources folder.</summary>
    public static SortedDictionary<string, string> BuildFiles(ContentPaths paths, IEnumerable<PictureRow> rows)
    {
        var catalog = MotifCatalog.Load(paths);
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            var scene = SceneText.Parse(row.Scene, out _);
            if (scene == null) continue;
            files[$"{row.Folder}/{row.Name}.json"] = JsonSerializer.Serialize(SceneComposer.Compose(catalog, row.Name, scene, AspectOf(row)).Scene, compact) + "\n";
        }
        return files;
    }

    /// <summary>A picture's height over its width: grade pictures are square, the others 4:3.</summary>
    public static float AspectOf(PictureRow row) => row.Folder == GradeFolder ? 1f : RewardPictures.RewardAspect;

    /// <summary>Writes every picture file and removes those no row names any more.</summary>
    public static List<Finding> Write(ContentPaths paths)
    {
        var findings = new List<Finding>();
        var rows = Rows(paths, findings);
        Check(paths, rows, findings);
        if (findings.Any(f => f.Severity == Severity.Error)) return findings;
        var files = BuildFiles(paths, rows);
        foreach (var folder in folders)
        {
            var dir = Path.Combine(paths.ResourcesFolder, folder);
            Directory.CreateDirectory(dir);
            foreach (var stale in Directory.GetFiles(dir, "*.json").Where(f => !files.ContainsKey($"{folder}/{Path.GetFileName(f)}")))
                File.Delete(stale);
        }
        foreach (var (relative, text) in files)
        {
            var path = Path.Combine(paths.ResourcesFolder, relative);
            if (!File.Exists(path) || File.ReadAllText(path) != text) File.WriteAllText(path, text, new UTF8Encoding(false));
        }
        return findings;
    }

    /// <summary>
    /// Fills the scene column of every sentence row that has none with a proposal, leaving every
    /// other byte of the sources as it was. Returns how many rows were filled.
    /// </summary>
    public static int SuggestMissing(ContentPaths paths)
    {
        var suggester = SceneSuggester.Load(paths);
        var filled = 0;
        foreach (var file in SentenceSources.GradeFiles.Append(SentenceSources.ProverbFile))
        {
            var path = Path.Combine(paths.SentencesFolder, file);
            if (!File.Exists(path)) continue;
            var lines = File.ReadAllText(path).Split('\n');
            for (var i = 0; i < lines.Length; i++)
            {
                var line = lines[i].TrimEnd('\r');
                if (line.Trim().Length == 0 || line.StartsWith('#')) continue;
                var columns = line.Split('\t');
                if (columns.Length is < 3 or > 4) continue;
                var marked = MarkedSentence.Parse(columns[0]);
                var asked = marked.QuestionGroup?.Kanji ?? "";
                // A proverb's explanation says what it pictures ("つめたい石も、上にすわりつづけると").
                var explanation = columns.Length == 4 ? "。" + columns[3] : "";
                var scene = suggester.Suggest(PlainText(columns[0]) + explanation, asked);
                lines[i] = line + (columns.Length == 3 ? "\t" : "") + "\t" + scene + (lines[i].EndsWith('\r') ? "\r" : "");
                filled++;
            }
            File.WriteAllText(path, string.Join('\n', lines), new UTF8Encoding(false));
        }
        return filled;
    }

    /// <summary>Copies the SVG of every motif the rows use from an unpacked fluentui-emoji package (icons/flat).</summary>
    public static List<string> CopyMotifs(ContentPaths paths, string flat_folder, List<Finding> findings)
    {
        var rows = Rows(paths, findings);
        var names = rows.Select(r => SceneText.Parse(r.Scene, out _)).OfType<SceneText>().SelectMany(s => s.Motifs).Select(m => m.Name).ToHashSet();
        Directory.CreateDirectory(paths.MotifFolder);
        var copied = new List<string>();
        foreach (var name in names.Order(StringComparer.Ordinal))
        {
            // People come in skin tones; the default tone is the plain name here.
            var source = new[] { name + ".svg", name + "-default.svg" }.Select(f => Path.Combine(flat_folder, f)).FirstOrDefault(File.Exists);
            if (source == null)
            {
                // The people figures are drawn here (tools/art): they are no package's.
                if (!File.Exists(Path.Combine(paths.MotifFolder, name + ".svg")))
                    findings.Add(new Finding(Severity.Error, flat_folder, $"no SVG for motif {name}"));
                continue;
            }
            File.Copy(source, Path.Combine(paths.MotifFolder, name + ".svg"), overwrite: true);
            copied.Add(name);
        }
        var catalog = MotifCatalog.Load(paths);
        // Unused package motifs go; the refused faces and boxes stay listed so the check can name them.
        foreach (var unused in Directory.GetFiles(paths.MotifFolder, "*.svg").Where(f => !names.Contains(Path.GetFileNameWithoutExtension(f))
                     && File.Exists(Path.Combine(flat_folder, Path.GetFileName(f))) && catalog.ClassOf(Path.GetFileNameWithoutExtension(f)) is not (ScaleClass.Face or ScaleClass.Tile)))
            File.Delete(unused);
        return copied;
    }
}
