/*
 * Checks how the game registers itself on Linux as the handler of its URL scheme, by way of
 * desktop entry files and the xdg-mime tool. All paths lie in a temporary root: a user directory
 * where entries are written, a system directory where a package's entry may already be, and a
 * shell script in place of xdg-mime that logs its calls. Tests call Register and then read the
 * written entry and that log, so both the file and the number of registrations can be checked.
 */
using QuillMoor.Engine;

namespace QuillMoor.Tests.Services;

/// <summary>
/// The attribute informs the platform analyzer, so that calls such as File.SetUnixFileMode raise no
/// warning; it does not skip the tests on other systems.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class UrlSchemeRegistrationTests : IDisposable
{
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("qm-scheme");

    public void Dispose() => root.Delete(recursive: true);

    string Apps => Path.Combine(root.FullName, "applications");
    string SystemApps => Path.Combine(root.FullName, "usr", "share", "applications");
    string XdgMimeLog => Path.Combine(root.FullName, "xdg-mime.log");

    /// <summary>
    /// Each call appends its arguments as one line, so the log shows how often and with what the
    /// tool ran, and is missing if it never did. The execute bit is needed for the script to be
    /// started at all.
    /// </summary>
    string fakeXdgMime()
    {
        var path = Path.Combine(root.FullName, "xdg-mime");
        File.WriteAllText(path, $"#!/bin/sh\necho \"$@\" >> '{XdgMimeLog}'\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>
    /// Builds a new registration and rewrites the script, but leaves the log and the entries
    /// already written alone.
    /// </summary>
    UrlSchemeRegistration Registration() => new("quillmoor", Apps, [SystemApps], fakeXdgMime());

    static UrlSchemeRegistration.Entry Installed(params string[] command) =>
        new("org.quillmoor.QuillMoor", "わくわく", command, "org.quillmoor.QuillMoor", ShownInMenus: true, "org.quillmoor.QuillMoor");

    /// <summary>
    /// A space, $ or backquote calls for quotes, and inside them $ and the backquote get a
    /// backslash. A percent sign is doubled with or without quotes, because %u and the like are
    /// field codes, and does not call for quotes by itself. An empty word needs quotes to exist at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("/usr/lib/quillmoor/QuillMoor.App", "/usr/lib/quillmoor/QuillMoor.App")]
    [InlineData("/opt/Quill Moor/QuillMoor.App", "\"/opt/Quill Moor/QuillMoor.App\"")]
    [InlineData("/home/kid/$HOME `x` 100%", "\"/home/kid/\\$HOME \\`x\\` 100%%\"")]
    [InlineData("/home/kid/100%/game", "/home/kid/100%%/game")]
    [InlineData("", "\"\"")]
    public void Exec_words_are_quoted_only_where_they_must_be_and_read_back(string word, string written)
    {
        Assert.Equal(written, DesktopExec.Word(word));
        // Arguments follow the word here, so reading back must stop at its real end and not at a
        // space inside the quotes.
        Assert.Equal(word, DesktopExec.FirstWord(written + " --data-dir /x %u"));
    }

    [Fact]
    public void An_installed_game_is_listed_in_menus_with_its_window_class_and_claims_its_scheme_once()
    {
        var registration = Registration();
        var entry = Installed("/opt/quillmoor/QuillMoor.App");
        Assert.True(registration.Register(entry));
        Assert.True(registration.Register(entry));

        var lines = File.ReadAllLines(registration.DesktopFilePath(entry));
        Assert.Contains("Exec=/opt/quillmoor/QuillMoor.App %u", lines);
        Assert.Contains("MimeType=x-scheme-handler/quillmoor;", lines);
        Assert.Contains("StartupWMClass=org.quillmoor.QuillMoor", lines);
        Assert.Contains("Icon=org.quillmoor.QuillMoor", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("NoDisplay", StringComparison.Ordinal));
        // Written and registered once: the second start found it unchanged.
        Assert.Equal(["default org.quillmoor.QuillMoor.desktop x-scheme-handler/quillmoor"], File.ReadAllLines(XdgMimeLog));
    }

    [Fact]
    public void A_build_in_a_checkout_only_opens_links_out_of_the_menus()
    {
        var registration = Registration();
        // No window class is given, and ShownInMenus: false must come out as NoDisplay=true while
        // the scheme is still registered.
        var entry = new UrlSchemeRegistration.Entry("quillmoor", "QuillMoor", ["/src/bin/QuillMoor.App"], "/icons/quillmoor.png", ShownInMenus: false);
        Assert.True(registration.Register(entry));
        var lines = File.ReadAllLines(registration.DesktopFilePath(entry));
        Assert.Contains("NoDisplay=true", lines);
        Assert.Contains("Icon=/icons/quillmoor.png", lines);
    }

    [Fact]
    public void The_packages_own_entry_is_used_when_it_starts_this_program_and_replaced_when_it_does_not()
    {
        // /usr/bin/quillmoor -> ../lib/quillmoor/QuillMoor.App, as the package lays it out.
        var program = Path.Combine(root.FullName, "usr", "lib", "quillmoor", "QuillMoor.App");
        Directory.CreateDirectory(Path.GetDirectoryName(program)!);
        File.WriteAllText(program, "");
        var bin = Path.Combine(root.FullName, "usr", "bin");
        Directory.CreateDirectory(bin);
        // The link target is relative to the bin directory. The package's Exec names this link and
        // not the program, so the two match only if the link is followed.
        File.CreateSymbolicLink(Path.Combine(bin, "quillmoor"), "../lib/quillmoor/QuillMoor.App");
        Directory.CreateDirectory(SystemApps);
        File.WriteAllText(Path.Combine(SystemApps, "org.quillmoor.QuillMoor.desktop"),
            $"[Desktop Entry]\nType=Application\nExec={Path.Combine(bin, "quillmoor")} %u\nMimeType=x-scheme-handler/quillmoor;\n");

        var registration = Registration();
        // True here means the links are already taken care of: no entry is written for the user
        // and xdg-mime is not run.
        Assert.True(registration.Register(Installed(program)));
        Assert.False(File.Exists(registration.DesktopFilePath(Installed(program))));
        Assert.False(File.Exists(XdgMimeLog));

        // A copy elsewhere (an unpacked tarball) gets an entry of its own, which takes precedence.
        var elsewhere = Installed(Path.Combine(root.FullName, "unpacked", "QuillMoor.App"));
        // The package's entry starts another program than this one, so it cannot serve, and an
        // entry is written to the user directory.
        Assert.True(registration.Register(elsewhere));
        Assert.Contains($"Exec={elsewhere.Command[0]} %u", File.ReadAllLines(registration.DesktopFilePath(elsewhere)));
    }

    [Fact]
    public void Without_xdg_mime_the_entry_stays_and_the_game_goes_on()
    {
        using var log = new LogCapture();
        // The tool's path leads nowhere, so the registration step must fail. Register then returns
        // false instead of throwing, the entry file remains, and the log names the tool.
        var registration = new UrlSchemeRegistration("quillmoor", Apps, [], Path.Combine(root.FullName, "missing"));
        var entry = Installed("/bin/game");
        Assert.False(registration.Register(entry));
        Assert.True(File.Exists(registration.DesktopFilePath(entry)));
        Assert.True(log.Contains("xdg-mime"));
    }
}
