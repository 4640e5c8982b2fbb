using QuillMoor.Engine;
using SkiaSharp;
using Svg.Skia;

namespace QuillMoor.ContentChecker;

/// <summary>How big a thing is in the world, which decides its height in a picture.</summary>
public enum ScaleClass { Tiny, Small, Medium, Child, Adult, Large, Huge, SkySmall, Sky, SkyLarge, Face, Tile }

/// <summary>Where a motif's drawing lies in the square it is drawn in: fractions, y down.</summary>
public readonly record struct ContentBox(float Left, float Top, float Right, float Bottom)
{
    public float Width => Right - Left;
    public float Height => Bottom - Top;
}

/// <summary>
/// What the composer knows of each motif: its scale class (motif_sizes.tsv) and where its SVG
/// actually draws inside its square, measured once by drawing it. A motif the table does not
/// list is Medium; one without an SVG fills its square.
/// </summary>
public sealed class MotifCatalog
{
    const int probe = 96;
    static readonly Dictionary<string, MotifCatalog> loaded = new(StringComparer.Ordinal);

    readonly Dictionary<string, ScaleClass> classes;
    readonly Dictionary<string, ContentBox> boxes = new(StringComparer.Ordinal);
    readonly string motifFolder;

    MotifCatalog(Dictionary<string, ScaleClass> classes, string motif_folder)
    {
        this.classes = classes;
        motifFolder = motif_folder;
    }

    /// <summary>The catalog of a repository, read once per process.</summary>
    public static MotifCatalog Load(ContentPaths paths)
    {
        lock (loaded)
        {
            if (loaded.TryGetValue(paths.RepoRoot, out var known)) return known;
            var catalog = new MotifCatalog(ReadClasses(File.ReadAllText(paths.MotifSizesFile), out var errors), paths.MotifFolder);
            if (errors.Count > 0) throw new InvalidDataException($"{paths.MotifSizesFile}: {string.Join("; ", errors)}");
            return loaded[paths.RepoRoot] = catalog;
        }
    }

    /// <summary>The table's classes ("name TAB class" per line, '#' comments); malformed lines are listed in errors.</summary>
    public static Dictionary<string, ScaleClass> ReadClasses(string text, out List<string> errors)
    {
        errors = new List<string>();
        var classes = new Dictionary<string, ScaleClass>(StringComparer.Ordinal);
        var n = 0;
        foreach (var raw in text.Split('\n'))
        {
            n++;
            var line = raw.TrimEnd('\r');
            if (line.Trim().Length == 0 || line.StartsWith('#')) continue;
            var columns = line.Split('\t');
            if (columns.Length != 2 || !Enum.TryParse<ScaleClass>(columns[1].Replace("-", ""), true, out var scale))
                errors.Add($"line {n}: expected NAME TAB one of {string.Join(", ", Enum.GetNames<ScaleClass>())}");
            else if (!classes.TryAdd(columns[0], scale)) errors.Add($"line {n}: {columns[0]} is listed twice");
        }
        return classes;
    }

    public ScaleClass ClassOf(string motif) => classes.TryGetValue(motif, out var c) ? c : ScaleClass.Medium;

    public bool IsListed(string motif) => classes.ContainsKey(motif);

    public static bool FliesFree(ScaleClass c) => c is ScaleClass.Sky or ScaleClass.SkySmall or ScaleClass.SkyLarge;

    public static bool IsPerson(ScaleClass c) => c is ScaleClass.Child or ScaleClass.Adult;

    /// <summary>The height of a motif's square, as a fraction of the picture's height, before the scene is fitted.</summary>
    public static float BaseSize(ScaleClass c) => c switch
    {
        // Small things are drawn larger than life beside people, as a picture book does.
        ScaleClass.Tiny => 0.12f,
        ScaleClass.Small => 0.18f,
        ScaleClass.Medium => 0.26f,
        ScaleClass.Child => 0.36f,
        ScaleClass.Adult => 0.45f,
        ScaleClass.Large => 0.5f,
        ScaleClass.Huge => 0.6f,
        ScaleClass.SkySmall => 0.13f,
        ScaleClass.Sky => 0.17f,
        ScaleClass.SkyLarge => 0.3f,
        _ => 0.3f,
    };

    /// <summary>Where the motif draws inside its square.</summary>
    public ContentBox BoxOf(string motif)
    {
        lock (boxes)
        {
            if (boxes.TryGetValue(motif, out var box)) return box;
            return boxes[motif] = measure(Path.Combine(motifFolder, motif + ".svg"));
        }
    }

    static ContentBox measure(string file)
    {
        var whole = new ContentBox(0, 0, 1, 1);
        if (!File.Exists(file)) return whole;
        using var svg = new SKSvg();
        if (svg.Load(file) is not { } picture) return whole;
        var bounds = picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0) return whole;
        using var bitmap = new SKBitmap(new SKImageInfo(probe, probe, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // As RewardPictures draws it: the longer side fills the square, centred.
            var scale = probe / MathF.Max(bounds.Width, bounds.Height);
            canvas.Translate(probe / 2f, probe / 2f);
            canvas.Scale(scale);
            canvas.Translate(-bounds.MidX, -bounds.MidY);
            canvas.DrawPicture(picture);
        }
        int left = probe, top = probe, right = -1, bottom = -1;
        for (var y = 0; y < probe; y++)
            for (var x = 0; x < probe; x++)
            {
                if (bitmap.GetPixel(x, y).Alpha < 24) continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        return right < 0 ? whole : new ContentBox(left / (float)probe, top / (float)probe, (right + 1) / (float)probe, (bottom + 1) / (float)probe);
    }
}
