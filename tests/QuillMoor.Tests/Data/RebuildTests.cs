/*
 * Runs the whole data build into a temporary folder and compares the result with the committed
 * resources. The comparison starts from the built files, so a separate count is needed to notice
 * committed stroke files that the build no longer makes.
 */
using QuillMoor.DataBuilder;

namespace QuillMoor.Tests.Data;

public class RebuildTests
{
    /// <summary>The committed resources are exactly what the builder makes from the committed data.</summary>
    [Fact]
    public void RebuildingGivesByteIdenticalFiles()
    {
        var temp = Directory.CreateTempSubdirectory("qm-rebuild-");
        try
        {
            DataBuild.Run(RepoFolders.Data, temp.FullName);
            var built = Directory.GetFiles(temp.FullName, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(temp.FullName, f)).Order(StringComparer.Ordinal).ToList();
            // An empty or partial build would have nothing to mismatch and pass, so more than 3078
            // files are required first.
            Assert.True(built.Count > 1026 * 3);
            var mismatched = built.Where(rel =>
            {
                var committed = Path.Combine(RepoFolders.Resources, rel);
                // The existence test comes first because reading a missing file would throw
                // instead of listing it.
                return !File.Exists(committed) || !File.ReadAllBytes(committed).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(temp.FullName, rel)));
            }).Take(10).ToList();
            Assert.Empty(mismatched);

            // Nothing stale: every committed stroke file is one the build still makes.
            var committedStrokes = Directory.GetFiles(Path.Combine(RepoFolders.Resources, "LetterPaths", "Strokes")).Length;
            // Each built stroke file is known by now to have a committed twin, so equal counts
            // rule out extras.
            Assert.Equal(Directory.GetFiles(Path.Combine(temp.FullName, "LetterPaths", "Strokes")).Length, committedStrokes);
        }
        finally
        {
            temp.Delete(recursive: true);
        }
    }
}
