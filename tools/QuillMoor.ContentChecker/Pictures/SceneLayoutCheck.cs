namespace QuillMoor.ContentChecker;

/// <summary>
/// Faults a child would see in a composed picture: a motif drawn (partly) outside the picture, two
/// motifs of no relation to each other covering one another beyond a share of the smaller one, a
/// person shown as a face alone, a boxed picture pasted in. Across rows: one scene standing for two sentences.
/// </summary>
public static class SceneLayoutCheck
{
    /// <summary>How much of the smaller of two unrelated motifs the other may cover.</summary>
    public const float MaxOverlapShare = 0.2f;
    const float edgeTolerance = 0.01f;

    /// <summary>The faults of one scene; aspect is the picture's height over its width.</summary>
    public static List<string> Faults(MotifCatalog catalog, string name, SceneText scene, float aspect)
    {
        var faults = new List<string>();
        foreach (var face in scene.Motifs.Where(m => catalog.ClassOf(m.Name) == ScaleClass.Face).Select(m => m.Name).Distinct())
            faults.Add($"{face} is a face alone: show a whole figure");
        foreach (var tile in scene.Motifs.Where(m => catalog.ClassOf(m.Name) == ScaleClass.Tile).Select(m => m.Name).Distinct())
            faults.Add($"{tile} is a picture in a box of its own");
        faults.AddRange(LayoutFaults(SceneComposer.Compose(catalog, name, scene, aspect).Placed));
        return faults.Distinct().ToList();
    }

    /// <summary>The faults of motifs as laid out: outside the picture, or covering an unrelated one.</summary>
    public static List<string> LayoutFaults(IReadOnlyList<PlacedMotif> placed)
    {
        var faults = new List<string>();
        foreach (var m in placed.Where(m => m.Left < -edgeTolerance || m.Right > 1 + edgeTolerance || m.Bottom < -edgeTolerance || m.Top > 1 + edgeTolerance).DistinctBy(m => m.Name))
            faults.Add($"{m.Name} is drawn outside the picture");
        for (var i = 0; i < placed.Count; i++)
            for (var j = i + 1; j < placed.Count; j++)
            {
                var (a, b) = (placed[i], placed[j]);
                if (a.Tree == b.Tree || a.Tree == PlacedMotif.Backdrop || b.Tree == PlacedMotif.Backdrop) continue;
                var share = overlap(a, b) / MathF.Max(1e-6f, MathF.Min(a.Area, b.Area));
                if (share > MaxOverlapShare) faults.Add($"{a.Name} and {b.Name} cover {share:P0} of each other");
            }
        return faults.Distinct().ToList();
    }

    static float overlap(PlacedMotif a, PlacedMotif b) =>
        MathF.Max(0, MathF.Min(a.Right, b.Right) - MathF.Max(a.Left, b.Left)) * MathF.Max(0, MathF.Min(a.Top, b.Top) - MathF.Max(a.Bottom, b.Bottom));

    /// <summary>Every layout fault of every row.</summary>
    public static List<Finding> Check(ContentPaths paths, IEnumerable<PictureRow> rows)
    {
        var catalog = MotifCatalog.Load(paths);
        var findings = new List<Finding>();
        var list = rows.ToList();
        foreach (var row in list)
        {
            var scene = SceneText.Parse(row.Scene, out _);
            if (scene == null) continue;
            foreach (var fault in Faults(catalog, row.Name, scene, PictureBuild.AspectOf(row)))
                findings.Add(new Finding(Severity.Error, row.Where, $"picture {row.Name}: {fault}"));
        }
        return findings;
    }

    /// <summary>Sentence rows whose scene was not written for them: without a note of what it shows, or shared with another sentence.</summary>
    public static List<Finding> Unwritten(IEnumerable<PictureRow> rows)
    {
        var findings = new List<Finding>();
        var list = rows.Where(r => r.Sentence.Length > 0).ToList();
        foreach (var row in list.Where(r => SceneText.Parse(r.Scene, out _) is { Note.Length: 0 }))
            findings.Add(new Finding(Severity.Error, row.Where, $"picture {row.Name}: no note of what the picture shows (\"scene | note\")"));
        foreach (var shared in list.GroupBy(r => SceneText.Parse(r.Scene, out _)?.LayoutText ?? r.Scene).Where(g => g.Count() > 1))
            findings.Add(new Finding(Severity.Error, shared.First().Where, $"one scene for {shared.Count()} sentences ({string.Join(", ", shared.Select(r => r.Name))}): {shared.Key}"));
        return findings;
    }
}
