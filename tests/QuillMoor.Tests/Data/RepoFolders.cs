/*
 * Locates the repository by walking up from the test binary to the nearest folder holding
 * QuillMoor.sln, then derives the data and resource paths from it.
 */
namespace QuillMoor.Tests.Data;

/// <summary>Folders of the checked-out repository, found from the test binary upwards.</summary>
static class RepoFolders
{
    /// <summary>
    /// Searched once, at type initialization; a failure there reaches callers wrapped in a
    /// TypeInitializationException.
    /// </summary>
    public static readonly string Root = find();
    public static string Data => Path.Combine(Root, "data");
    public static string Resources => Path.Combine(Root, "resources");

    static string find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "QuillMoor.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("QuillMoor.sln not found above the test binary");
    }
}
