/*
 * Builds a temporary resources folder holding symbolic links and checks that the loader judges a
 * name by where its link ends. One link stays inside and loads; the others lead out or go nowhere
 * and must give null, with the outside text kept out of the log.
 */
using QuillMoor.Engine;

namespace QuillMoor.Tests.Engine;

/// <summary>A resource name reaches files of the resources folder only, links or not.</summary>
public sealed class ResourceLinkTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("qm-links-");

    public void Dispose() => dir.Delete(recursive: true);

    [Fact]
    public void Links_are_followed_inside_the_resources_folder_and_refused_outside_it()
    {
        var root = Directory.CreateDirectory(Path.Combine(dir.FullName, "resources")).FullName;
        var outside = Directory.CreateDirectory(Path.Combine(dir.FullName, "elsewhere")).FullName;
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "not a resource");
        Directory.CreateDirectory(Path.Combine(root, "UiMenu"));
        File.WriteAllText(Path.Combine(root, "UiMenu", "real.json"), "{}");
        File.CreateSymbolicLink(Path.Combine(root, "UiMenu", "alias.json"), "real.json");
        File.CreateSymbolicLink(Path.Combine(root, "UiMenu", "leak.txt"), Path.Combine(outside, "secret.txt"));
        // A relative target starts from the link's own folder: from UiMenu, ../.. climbs past
        // resources, so this reaches the same secret.txt as the absolute link above.
        File.CreateSymbolicLink(Path.Combine(root, "UiMenu", "up.txt"), "../../elsewhere/secret.txt");
        Directory.CreateSymbolicLink(Path.Combine(root, "Linked"), outside);
        // Points at itself, so following it reaches no file; the loader must answer null instead
        // of throwing.
        File.CreateSymbolicLink(Path.Combine(root, "loop"), Path.Combine(root, "loop"));

        var loader = new ResourceLoader(root);
        using var log = new LogCapture();
        Assert.Equal("{}", loader.LoadText("UiMenu/alias"));
        foreach (var name in new[] { "UiMenu/leak", "UiMenu/up", "Linked/secret", "loop" })
        {
            Assert.Null(loader.LoadText(name));
            Assert.False(loader.Exists(name), name);
        }
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("not a resource"));
        // Three of the four names lead outside, while loop leads nowhere. The count is a minimum
        // because LoadText and Exists both look up each name.
        Assert.True(log.Count("links to a file outside") >= 3);
    }
}
