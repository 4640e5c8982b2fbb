/*
 * Covers the desktop services: opening addresses, sharing a picture, finding the pictures folder,
 * reading the version text and saving part of a frame. Process starts, the clock and the clipboard
 * are handed in, so the tests can record or fix them without touching the desktop. Files go to
 * temporary folders that are deleted in finally blocks. Failures are expected as a return value or
 * reported result, and the tests look for the matching log entry.
 */
using System.Diagnostics;
using QuillMoor.Engine;
using SkiaSharp;

namespace QuillMoor.Tests.Engine.Platform;

public class PlatformServiceTests
{
    /// <summary>
    /// The rows cover scheme, form and mail parameters. A mail address may carry a subject, body or
    /// further recipient but no attachment, even when the name is hidden by letter case or by an
    /// escape: %61ttachment decodes to attachment. A scheme without a host and an address with a
    /// line break are refused too.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/terms?lang=ja", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:support@example.org", true)]
    [InlineData("mailto:support@example.org?subject=%E5%B7%9D&body=hello&to=b@example.org", true)]
    [InlineData("mailto:support@example.org?attach=/etc/passwd", false)]
    [InlineData("mailto:support@example.org?subject=x&%61ttachment=~/.ssh/id_rsa", false)]
    [InlineData("mailto:?body=x&Attach=file:///etc/shadow", false)]
    [InlineData("HTTPS://EXAMPLE.ORG/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("studycast://link?key=1", false)]
    [InlineData("--help", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("https://", false)]
    [InlineData("https://example.org/\nrm -rf ~", false)]
    [InlineData("", false)]
    public void OnlyWebAndMailAddressesReachTheOpenerAsOneArgument(string url, bool allowed)
    {
        var started = new List<ProcessStartInfo>();
        // The delegate stands in for starting a process: it records the start information and
        // reports success.
        var opener = new DesktopUrlOpener(new DesktopLauncher(info => { started.Add(info); return true; }));
        using var log = new LogCapture();
        Assert.Equal(allowed, opener.Open(url));
        if (!allowed)
        {
            Assert.Empty(started);
            Assert.True(log.Contains("Refused to open the address"));
            return;
        }
        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        Assert.Equal(new Uri(url).AbsoluteUri, Assert.Single(info.ArgumentList));
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void AFailingOpenerIsLoggedNotThrown()
    {
        // Win32Exception is what Process.Start throws when the program cannot be started.
        var opener = new DesktopUrlOpener(new DesktopLauncher(_ => throw new System.ComponentModel.Win32Exception("no xdg-open")));
        using var log = new LogCapture();
        Assert.False(opener.Open("https://example.org"));
        Assert.True(log.Contains("no xdg-open"));
    }

    [Fact]
    public void DesktopShareCopiesThePictureAndSavesItUnderADatedNameThatNeverReplacesAnEarlierOne()
    {
        var root = Directory.CreateTempSubdirectory("qm-share-");
        try
        {
            var image = Path.Combine(root.FullName, "QuillMoorSharedImage.png");
            File.WriteAllBytes(image, [1, 2, 3]);
            var clipboard = new MemoryClipboard();
            var pictures = Path.Combine(root.FullName, "Pictures");
            // The fixed clock gives both shares the same second, which forces a name clash and the
            // -2 suffix.
            var share = new DesktopShareService(pictures, clipboard, () => new DateTime(2026, 12, 25, 9, 5, 7));
            var reported = new List<(string Result, string Target)>();
            share.Share(new ShareRequest(image, "s", "t"), (r, t) => reported.Add((r, t)));
            // The source picture is overwritten between the shares, so the first saved file must
            // be a copy with its own bytes.
            File.WriteAllBytes(image, [4, 5]);
            share.Share(new ShareRequest(image, "s", "t"), (r, t) => reported.Add((r, t)));

            var first = Path.Combine(pictures, "QuillMoor-20261225-090507.png");
            var second = Path.Combine(pictures, "QuillMoor-20261225-090507-2.png");
            Assert.Equal([("Saved", first), ("Saved", second)], reported);
            Assert.Equal([1, 2, 3], File.ReadAllBytes(first));
            Assert.Equal([4, 5], File.ReadAllBytes(second));
            // The clipboard holds the latest picture, while the folder keeps both.
            Assert.Equal([4, 5], clipboard.GetPng());

            using var log = new LogCapture();
            share.Share(new ShareRequest(Path.Combine(root.FullName, "missing.png"), "s", "t"), (r, t) => reported.Add((r, t)));
            Assert.Equal("Failed", reported[^1].Result);
            Assert.True(log.Contains("Share failed"));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Only a folder below the home counts. The home itself, an absolute path elsewhere, a path
    /// that climbs out with dots and a file without the pictures entry all give null.
    /// </summary>
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "Bilder")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"/etc\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/../../etc\"", null)]
    [InlineData("XDG_MUSIC_DIR=\"$HOME/Music\"", null)]
    public void ThePicturesFolderOfUserDirsMustLieInsideTheHome(string line, string? expected)
    {
        var home = Directory.CreateTempSubdirectory("qm-home-");
        try
        {
            var config = Path.Combine(home.FullName, ".config");
            Directory.CreateDirectory(config);
            File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "# written by xdg-user-dirs-update\n" + line + "\n");
            Assert.Equal(expected == null ? null : Path.Combine(home.FullName, expected), PlatformFolders.userDirsPictures(home.FullName, config));
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }

    [Fact]
    public void VersionTextIsTheInformationalVersionWithoutTheRevision()
    {
        var version = new AssemblyAppVersion(typeof(SceneObject).Assembly).Text;
        // The pattern is open at its end, so a suffix such as -beta may follow the three numbers.
        // A plus sign would start the revision part, which must be gone.
        Assert.Matches(@"^\d+\.\d+\.\d+", version);
        Assert.DoesNotContain("+", version);
    }

    [Fact]
    public void CaptureCutsTheRectangleOutOfTheFrameAndRefusesMisses()
    {
        using var frame = new SKBitmap(100, 80);
        using (var canvas = new SKCanvas(frame))
        {
            canvas.Clear(SKColors.White);
            canvas.DrawRect(SKRect.Create(20, 10, 30, 40), new SKPaint { Color = SKColors.Red });
        }
        var dir = Directory.CreateTempSubdirectory("qm-capture-");
        try
        {
            var path = Path.Combine(dir.FullName, "cut.png");
            // Right and bottom are exclusive: 20 to 50 by 10 to 50 gives 30 x 40 pixels, exactly
            // the red area.
            Assert.True(FrameCapture.SaveRegion(frame, new SKRectI(20, 10, 50, 50), path));
            using var saved = SKBitmap.Decode(path);
            Assert.Equal((30, 40), (saved.Width, saved.Height));
            Assert.Equal(SKColors.Red, saved.GetPixel(0, 0));
            // Pixel (29, 39) is (49, 49) in the frame, the last red one; a cut shifted by one
            // would show white here or at the first corner.
            Assert.Equal(SKColors.Red, saved.GetPixel(29, 39));

            // A rectangle partly outside is cut to the frame; one wholly outside, no frame, or a folder that does not exist is an error.
            Assert.True(FrameCapture.SaveRegion(frame, new SKRectI(90, 70, 200, 200), path));
            // The frame ends at 100 x 80, so a cut starting at (90, 70) keeps 10 x 10 pixels.
            using (var edge = SKBitmap.Decode(path)) Assert.Equal((10, 10), (edge.Width, edge.Height));
            using var log = new LogCapture();
            Assert.False(FrameCapture.SaveRegion(frame, new SKRectI(200, 200, 300, 300), path));
            Assert.False(FrameCapture.SaveRegion(null, new SKRectI(0, 0, 10, 10), path));
            Assert.False(FrameCapture.SaveRegion(frame, new SKRectI(20, 10, 50, 50), Path.Combine(dir.FullName, "sub", "cut.png")));
            // The missing folder is reported, not created.
            Assert.False(Directory.Exists(Path.Combine(dir.FullName, "sub")));
            // Each of the three refusals logs one error; the clipped cut before them logs none.
            Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Error));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
