/*
 * Tests the built Linux package from the outside, by running the unpacked program and the system's
 * own tools as child processes. For each test the constructor unpacks the .deb into a new scratch
 * folder and Dispose deletes it. Run starts the tools and collects their exit code and output,
 * mostly with an environment that points at a home inside the scratch folder. PackageFactAttribute
 * decides beforehand whether a test can run on this machine. The link test leaves a game running
 * in the background, so it has to end that process itself before the folder is deleted.
 */
using System.Diagnostics;
using QuillMoor.Tests.Window;
using SkiaSharp;

namespace QuillMoor.Tests.Package;

/// <summary>
/// The .deb that scripts/package.sh makes, unpacked into a scratch root as dpkg would install it,
/// and the installed program started from there under X with a home of its own. Runs when
/// QM_PACKAGE_TEST names the .deb (scripts/test.sh builds one and sets it).
/// </summary>
[Collection(RealPointerCollection.Name)]
public sealed class PackageTests : IDisposable
{
    /// <summary>
    /// PackageFactAttribute spells out the same name, so a rename has to be made in both places.
    /// </summary>
    const string Variable = "QM_PACKAGE_TEST";
    const string AppId = QuillMoor.App.Program.ApplicationId;
    /// <summary>
    /// xUnit creates a new instance for each test, so no test sees files that another one installed
    /// or wrote.
    /// </summary>
    readonly string scratch = Directory.CreateTempSubdirectory("qm-package-").FullName;
    string Root => Path.Combine(scratch, "root");
    string Home => Path.Combine(scratch, "home");
    /// <summary>
    /// The program file itself, not the link in usr/bin, because InstalledGames compares it with
    /// the target of /proc/&lt;pid&gt;/exe.
    /// </summary>
    string Program => Path.Combine(Root, "usr", "lib", "quillmoor", "QuillMoor.App");

    public PackageTests()
    {
        if (Environment.GetEnvironmentVariable(Variable) is not { Length: > 0 } deb) return;
        Directory.CreateDirectory(Root);
        // -x only extracts the files: it runs no maintainer scripts and needs no root rights. Run
        // works from "/", so the variable has to hold an absolute path.
        var (code, output) = Run("dpkg-deb", ["-x", deb, Root]);
        Assert.True(code == 0, output);
    }

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    /// <summary>A fresh user: its own home and XDG folders, the package's programs on the PATH and nothing of this machine's desktop.</summary>
    Dictionary<string, string> UserEnvironment() => new()
    {
        ["HOME"] = Home,
        ["XDG_DATA_HOME"] = Path.Combine(Home, ".local", "share"),
        ["XDG_CONFIG_HOME"] = Path.Combine(Home, ".config"),
        ["XDG_STATE_HOME"] = Path.Combine(Home, ".local", "state"),
        ["XDG_CACHE_HOME"] = Path.Combine(Home, ".cache"),
        ["XDG_DATA_DIRS"] = Path.Combine(scratch, "no-system-data"),
        ["PATH"] = Path.Combine(Root, "usr", "bin") + ":" + Environment.GetEnvironmentVariable("PATH"),
        ["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + Path.Combine(scratch, "no-bus"),
    };

    /// <summary>
    /// Runs a program to its end and returns its exit code with standard output followed by
    /// standard error, or -1 if the time limit (60 s by default) passes.
    /// </summary>
    static (int Code, string Output) Run(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null, TimeSpan? timeout = null)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = "/" };
        foreach (var a in args) start.ArgumentList.Add(a);
        // These entries are laid over the inherited environment, so variables not named here, such
        // as DISPLAY, still reach the child.
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        // Both streams are read from the start, because a child that fills an unread pipe would
        // block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout ?? TimeSpan.FromSeconds(60)))
        {
            // The whole tree is killed, since a surviving child could keep the pipes open and the
            // Result reads below would then wait for it.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, "timed out\n" + output.Result + error.Result);
        }
        // A launcher's game keeps the output open after the launcher is gone: take what came by now.
        Task.WaitAll([output, error], TimeSpan.FromSeconds(2));
        // A stream that is still open counts as empty here: asking for its Result would block
        // until the game closed it.
        return (process.ExitCode, (output.IsCompleted ? output.Result : "") + (error.IsCompleted ? error.Result : ""));
    }

    /// <summary>The installed game's processes, told from others by the program file they run.</summary>
    IEnumerable<int> InstalledGames() =>
        Directory.GetDirectories("/proc").Select(Path.GetFileName).Where(n => n!.All(char.IsAsciiDigit)).Select(int.Parse!)
            .Where(pid => { try { return new FileInfo($"/proc/{pid}/exe").LinkTarget == Program; } catch (IOException) { return false; } catch (UnauthorizedAccessException) { return false; } });

    [PackageFact]
    public void The_package_holds_one_self_contained_program_with_its_resources_and_desktop_files()
    {
        var usr = Path.Combine(Root, "usr");
        Assert.Equal(Program, QuillMoor.Engine.ResourceLoader.RealPath(Path.Combine(usr, "bin", "quillmoor")));
        var files = Directory.GetFiles(usr, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(usr, f)).ToArray();
        Assert.DoesNotContain(files, f => f.EndsWith(".pdb", StringComparison.Ordinal) || f.EndsWith(".dylib", StringComparison.Ordinal) || f.Contains("/runtimes/", StringComparison.Ordinal));
        // "lib/quillmoor/X.dll" has two slashes, so a third one means a library in a subfolder,
        // such as a language's satellite assembly.
        Assert.DoesNotContain(files, f => f.EndsWith(".dll", StringComparison.Ordinal) && f.StartsWith("lib/quillmoor/", StringComparison.Ordinal) && f.Count(c => c == '/') > 2);
        Assert.Contains("lib/quillmoor/libSDL3.so", files);
        Assert.Contains("lib/quillmoor/resources/Fonts/KleeOne-Regular.ttf", files);
        foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
            Assert.Contains($"share/icons/hicolor/{size}x{size}/apps/{AppId}.png", files);
        Assert.Contains($"share/metainfo/{AppId}.metainfo.xml", files);
        Assert.Contains("share/man/man1/quillmoor.1.gz", files);

        var entry = File.ReadAllLines(Path.Combine(usr, "share", "applications", AppId + ".desktop"));
        Assert.Contains("Exec=quillmoor %u", entry);
        Assert.Contains("MimeType=x-scheme-handler/quillmoor;", entry);
        Assert.Contains($"StartupWMClass={AppId}", entry);
        Assert.Contains($"Icon={AppId}", entry);
        // The validator is optional: without it only this check is left out, while a tool named in
        // PackageFact's Tools skips the whole test.
        if (WindowFactAttribute.FindOnPath("desktop-file-validate") != null)
        {
            var (code, output) = Run("desktop-file-validate", [Path.Combine(usr, "share", "applications", AppId + ".desktop")]);
            Assert.True(code == 0, output);
        }
    }

    [PackageFact]
    public void The_installed_program_starts_outside_the_repository_and_draws_the_game()
    {
        var shot = Path.Combine(scratch, "shot.png");
        // Started from "/" with its data in the scratch folder, the program cannot find resources
        // through a working directory inside the repository.
        var (code, output) = Run(Program, ["--screenshot", shot, "--frames", "20", "--data-dir", Path.Combine(scratch, "data")], UserEnvironment(), TimeSpan.FromSeconds(90));
        Assert.True(code == 0, output);
        // Checked apart from the exit code, as a missing resource may only be logged.
        Assert.DoesNotContain("Resource not found", output);
        using var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        Assert.True(bitmap.Width > bitmap.Height, $"{bitmap.Width}x{bitmap.Height}: a landscape screen gets a landscape window");
        // The drawn game, not an empty window: many colours (text, buttons, the background's shades).
        var colours = new HashSet<uint>();
        // Every fourth pixel in both directions, one in sixteen, is enough to count colours and
        // keeps the loop short.
        for (var y = 0; y < bitmap.Height; y += 4)
            for (var x = 0; x < bitmap.Width; x += 4)
                colours.Add((uint)bitmap.GetPixel(x, y));
        Assert.True(colours.Count > 200, $"{colours.Count} colours");
    }

    [PackageFact]
    public void The_tarballs_install_script_installs_for_one_user_and_its_uninstall_leaves_nothing_behind()
    {
        // The tarball is expected beside the .deb; Single throws if there is none or more than
        // one.
        var tarball = Directory.GetFiles(Path.GetDirectoryName(Environment.GetEnvironmentVariable(Variable))!, "quillmoor-*-linux-x64.tar.gz").Single();
        var unpacked = Path.Combine(scratch, "unpacked");
        Directory.CreateDirectory(unpacked);
        Directory.CreateDirectory(Home);
        Assert.Equal(0, Run("tar", ["-C", unpacked, "-xzf", tarball]).Code);
        var script = Directory.GetFiles(unpacked, "install.sh", SearchOption.AllDirectories).Single();
        // The short PATH leaves out the unpacked package's bin folder, so the script cannot pick
        // up that copy of the program.
        var environment = new Dictionary<string, string> { ["HOME"] = Home, ["PATH"] = "/usr/bin:/bin" };

        var (installed, installOutput) = Run("sh", [script], environment);
        Assert.True(installed == 0, installOutput);
        var local = Path.Combine(Home, ".local");
        var program = Path.Combine(local, "lib", "quillmoor", "QuillMoor.App");
        // A user's install names the program by its full path, unlike the package's entry, which
        // relies on the PATH.
        Assert.Contains($"Exec={program} %u", File.ReadAllLines(Path.Combine(local, "share", "applications", AppId + ".desktop")));
        Assert.True(File.Exists(Path.Combine(local, "share", "icons", "hicolor", "256x256", "apps", AppId + ".png")));
        var (code, version) = Run(Path.Combine(local, "bin", "quillmoor"), ["--version"], environment);
        Assert.True(code == 0 && version.StartsWith("QuillMoor ", StringComparison.Ordinal), version);

        // Uninstalls with the copy of the script that was installed, so the user does not need to
        // keep the unpacked tarball.
        var (removed, removeOutput) = Run("sh", [Path.Combine(local, "lib", "quillmoor", "install.sh"), "--uninstall"], environment);
        Assert.True(removed == 0, removeOutput);
        // The listing is recursive, so this allows just an empty .local folder to remain.
        Assert.Equal([local], Directory.GetFileSystemEntries(Home, "*", SearchOption.AllDirectories));
    }

    [PackageFact(Tools = ["xdg-open", "gio"])]
    public void The_menu_entry_starts_the_game_whose_link_handler_hands_xdg_open_and_gio_links_to_it()
    {
        var environment = UserEnvironment();
        var log = Path.Combine(Home, ".local", "state", "QuillMoor", "quillmoor.log");
        // As a menu starts it: the package's entry, its Exec line through the PATH.
        var (launched, launchOutput) = Run("gio", ["launch", Path.Combine(Root, "usr", "share", "applications", AppId + ".desktop")], environment);
        Assert.True(launched == 0, launchOutput);
        try
        {
            // gio returns once it has launched the game, so the log is the sign that a window was
            // really drawn.
            Assert.True(LogFile.WaitFor(log, "First frame drawn", TimeSpan.FromSeconds(60)) != null, "the game did not start:\n" + LogFile.Tail(log));
            Assert.DoesNotContain("Resource not found", File.ReadAllText(log));

            // Its first start wrote the handler entry: the installed program, unquoted, in the menus, with the window's class.
            var entry = File.ReadAllLines(Path.Combine(Home, ".local", "share", "applications", AppId + ".desktop"));
            Assert.Contains($"Exec={Program} %u", entry);
            Assert.Contains($"StartupWMClass={AppId}", entry);
            Assert.DoesNotContain(entry, l => l.StartsWith("NoDisplay", StringComparison.Ordinal));

            foreach (var (opener, args) in new[] { ("xdg-open", new[] { "quillmoor://?reminder=1,1&from=xdg-open" }), ("gio", new[] { "open", "quillmoor://?reminder=1,1&from=gio" }) })
            {
                // The log shows "..." in place of the query, so the two links leave identical
                // lines; only a count that rises above the earlier one proves that this link
                // arrived.
                var before = LogFile.Count(log, "Deep link: quillmoor://?...");
                var (code, output) = Run(opener, args, environment);
                Assert.True(code == 0, $"{opener}: {output}");
                // The opener may exit before the game has handled the link, so the log is polled
                // for up to 30 s.
                var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
                while (DateTime.UtcNow < until && LogFile.Count(log, "Deep link: quillmoor://?...") == before) Thread.Sleep(100);
                Assert.True(LogFile.Count(log, "Deep link: quillmoor://?...") > before, $"{opener} did not reach the game:\n{LogFile.Tail(log)}");
            }
        }
        finally
        {
            // The game was started by gio, so its process id is unknown here and it is found by
            // its program file. This also runs after a failed check, so no game outlives the test.
            foreach (var pid in InstalledGames()) Run("kill", ["-TERM", pid.ToString()]);
        }
    }
}

/// <summary>A test of the built package: needs an X display, the package named by QM_PACKAGE_TEST, and the tools it names.</summary>
public sealed class PackageFactAttribute : FactAttribute
{
    public PackageFactAttribute()
    {
        // A non-null Skip makes xUnit report the test as skipped with this text. The display is
        // checked first, so only one reason is given.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "No DISPLAY to open a window on; run bash scripts/test.sh, which starts Xvfb";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("QM_PACKAGE_TEST"))) Skip = "QM_PACKAGE_TEST names no .deb; bash scripts/test.sh builds one with scripts/package.sh";
    }

    /// <summary>
    /// C# sets named attribute arguments after the constructor has run, so a reason found there is
    /// kept and the tools are not looked up. The getter exists because a named argument needs a
    /// property that can be both read and written. Only the first missing tool is reported.
    /// </summary>
    public string[] Tools
    {
        get => [];
        set
        {
            if (Skip == null && value.FirstOrDefault(t => WindowFactAttribute.FindOnPath(t) == null) is { } missing)
                Skip = $"{missing} is not installed; bash scripts/test.sh installs it";
        }
    }
}
