/*
 * Runs UrlSchemeRegistration in a temporary directory, with a small shell script in place of the
 * real xdg-mime. The script logs its arguments, so the tests can read back both the desktop entry
 * and the calls made. xUnit builds a new instance per test, so each gets its own root, which
 * Dispose deletes.
 */
using QuillMoor.Engine;

namespace QuillMoor.Tests.Services;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class UrlSchemeRegistrationTests : IDisposable
{
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("qm-scheme");

    public void Dispose() => root.Delete(recursive: true);

    string fakeXdgMime()
    {
        // Each call appends one line holding its arguments, so the log's line count is the number
        // of registrations. Without the execute bit the script could not be started.
        var path = Path.Combine(root.FullName, "xdg-mime");
        File.WriteAllText(path, $"#!/bin/sh\necho \"$@\" >> '{root.FullName}/xdg-mime.log'\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [Fact]
    public void The_game_claims_its_scheme_once_with_every_word_quoted()
    {
        var apps = Path.Combine(root.FullName, "applications");
        var registration = new UrlSchemeRegistration("quillmoor", apps, fakeXdgMime());
        // Spaces, a dollar sign, backticks and a percent sign each need handling in Exec: `x`
        // becomes \`x\` and 100% becomes 100%%.
        string[] command = ["/opt/Quill Moor/QuillMoor.App", "--data-dir", "/home/kid/$HOME `x` 100%"];

        Assert.True(registration.Register("QuillMoor", command, "/icons/quillmoor.png"));
        Assert.True(registration.Register("QuillMoor", command, "/icons/quillmoor.png"));

        var entry = File.ReadAllText(Path.Combine(apps, "quillmoor.desktop"));
        Assert.Contains("MimeType=x-scheme-handler/quillmoor;", entry);
        Assert.Contains("Icon=/icons/quillmoor.png", entry);
        Assert.Contains("Exec=\"/opt/Quill Moor/QuillMoor.App\" \"--data-dir\" \"/home/kid/\\$HOME \\`x\\` 100%%\" %u", entry);
        // Written and registered once: the second start found it unchanged.
        Assert.Equal(["default quillmoor.desktop x-scheme-handler/quillmoor"], File.ReadAllLines(Path.Combine(root.FullName, "xdg-mime.log")));
    }

    [Fact]
    public void Without_xdg_mime_the_entry_stays_and_the_game_goes_on()
    {
        var apps = Path.Combine(root.FullName, "applications");
        using var log = new LogCapture();
        // The tool's path does not exist, so Register returns false, yet the entry is already
        // written.
        Assert.False(new UrlSchemeRegistration("quillmoor", apps, Path.Combine(root.FullName, "missing")).Register("QuillMoor", ["/bin/game"], ""));
        Assert.True(File.Exists(Path.Combine(apps, "quillmoor.desktop")));
        Assert.True(log.Contains("xdg-mime"));
    }
}
