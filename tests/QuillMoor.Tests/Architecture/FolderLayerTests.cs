using System.Text.RegularExpressions;
using QuillMoor.Tests.Data;

namespace QuillMoor.Tests.Architecture;

/// <summary>
/// The game's folders are layers: each is one namespace and uses only the folders below it, so the
/// judge can be read without the screens and a screen without the composing scenes above it.
/// </summary>
public partial class FolderLayerTests
{
    // Bottom first; src/QuillMoor/README.md says what each layer holds.
    static readonly string[] layers =
        ["looks", "stroke", "progress", "services", "sound", "ink", "ui", "pictures", "courses", "play", "collection", "settings", "family", "home", "scenes"];

    static string gameFolder => Path.Combine(RepoFolders.Root, "src", "QuillMoor");

    static string namespaceOf(string folder) => "QuillMoor." + char.ToUpperInvariant(folder[0]) + folder[1..];

    static IEnumerable<(string Folder, string File, string Text)> sources() =>
        Directory.EnumerateDirectories(gameFolder)
            .Select(Path.GetFileName)
            .Where(folder => folder is not ("bin" or "obj"))
            .SelectMany(folder => Directory.EnumerateFiles(Path.Combine(gameFolder, folder!), "*.cs", SearchOption.AllDirectories)
                .Select(file => (folder!, Path.GetRelativePath(gameFolder, file), File.ReadAllText(file))));

    [Fact]
    public void Every_folder_is_a_layer_and_one_namespace()
    {
        var folders = sources().Select(s => s.Folder).Distinct().ToList();
        Assert.Empty(folders.Except(layers));
        var strays = sources()
            .Where(s => !s.Text.Contains($"namespace {namespaceOf(s.Folder)};\n") && !s.Text.Contains($"namespace {namespaceOf(s.Folder)};\r\n"))
            .Select(s => s.File);
        Assert.Empty(strays);
        Assert.DoesNotMatch(@"<Using\b", File.ReadAllText(Path.Combine(gameFolder, "QuillMoor.csproj")));
    }

    [Fact]
    public void A_folder_uses_only_the_folders_below_it()
    {
        var upward = new List<string>();
        foreach (var (folder, file, text) in sources())
        {
            Assert.DoesNotMatch(@"(?m)^\s*global\s+using", text);
            int own = Array.IndexOf(layers, folder);
            foreach (Match use in gameNamespaceUse().Matches(text))
            {
                var used = Array.FindIndex(layers, l => namespaceOf(l) == use.Groups[1].Value);
                if (used > own) upward.Add($"{file} uses {use.Groups[1].Value}");
            }
        }
        Assert.Empty(upward.Distinct());
    }

    // A using directive, an alias or a qualified name: each is how one namespace reaches another.
    [GeneratedRegex(@"\b(QuillMoor\.(?!Engine\b)[A-Z]\w*)\b")]
    private static partial Regex gameNamespaceUse();
}
