/*
 * Feeds RewardPictures damaged or hostile motif and scene files and checks that a picture still
 * comes out and the trouble is logged. Each test writes its motifs with putMotif and one
 * scene.json with putScene into a temporary folder, which is the root of the resource loader, and
 * then loads the scene by name. Where it matters that a motif was really drawn, its red pixels are
 * counted.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using QuillMoor.Engine;
using QuillMoor.Pictures;
using SkiaSharp;

namespace QuillMoor.Tests.Pictures;

/// <summary>A picture with broken motifs or a broken scene still draws what it can, logs the rest, and reaches nothing outside its files.</summary>
public sealed class BrokenMotifTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("qm-motifs-");
    readonly RewardPictures pictures;

    /// <summary>
    /// The loader is rooted in the temporary folder, so files must be written there before Load is
    /// called.
    /// </summary>
    public BrokenMotifTests() => pictures = new RewardPictures(new ResourceLoader(dir.FullName));

    public void Dispose() => dir.Delete(recursive: true);

    const string square = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><rect width=\"10\" height=\"10\" fill=\"#ff0000\"/></svg>";

    /// <summary>
    /// Takes bytes rather than text, so that a test can store broken or unusual encodings.
    /// </summary>
    void putMotif(string name, byte[] bytes)
    {
        Directory.CreateDirectory(Path.Combine(dir.FullName, RewardPictures.MotifFolder));
        File.WriteAllBytes(Path.Combine(dir.FullName, RewardPictures.MotifFolder, name + ".svg"), bytes);
    }

    void putScene(string json) => File.WriteAllText(Path.Combine(dir.FullName, "scene.json"), json);

    /// <summary>
    /// The name goes into the JSON unescaped, so it must contain no quotes or backslashes.
    /// </summary>
    static string sceneOf(string motif) => $"{{\"Background\":\"plain\",\"Motifs\":[{{\"Svg\":\"{motif}\",\"X\":0.5,\"Y\":0.2,\"Size\":0.6}}]}}";

    /// <summary>How many pixels of the picture are the square's pure red.</summary>
    static int redPixels(SKImage image)
    {
        // The limits accept nearly pure red only, so edge pixels blended with the background are
        // mostly not counted.
        using var bitmap = SKBitmap.FromImage(image);
        int red = 0;
        for (int y = 0; y < bitmap.Height; y++)
            for (int x = 0; x < bitmap.Width; x++)
                if (bitmap.GetPixel(x, y) is { Red: > 240, Green: < 20, Blue: < 20 }) red++;
        return red;
    }

    /// <summary>
    /// The first 40 characters of the square end inside its opening tag. The entities expand to
    /// just 80 letters, so that case is about the document type and not about size. The deep
    /// nesting matters because a stack overflow in a recursive reader cannot be caught in .NET and
    /// would end the whole test run.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenMotifs => new()
    {
        { "empty", [] },
        { "cut short", Encoding.UTF8.GetBytes(square[..40]) },
        { "a document type with entities", Encoding.UTF8.GetBytes("<!DOCTYPE svg [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;\">]><svg xmlns=\"http://www.w3.org/2000/svg\"><text>&b;</text></svg>") },
        { "nested 100,000 deep", Encoding.UTF8.GetBytes("<svg xmlns=\"http://www.w3.org/2000/svg\">" + string.Concat(Enumerable.Repeat("<g>", 100_000)) + string.Concat(Enumerable.Repeat("</g>", 100_000)) + "</svg>") },
        { "not an SVG", Encoding.UTF8.GetBytes("<html><body/></html>") },
        { "bytes that are no text", [0xFF, 0x00, 0xD8, 0x3C, 0x80, 0x81] },
    };

    [Theory]
    [MemberData(nameof(BrokenMotifs))]
    public void A_broken_motif_is_left_out_of_a_picture_that_still_draws(string what, byte[] bytes)
    {
        putMotif("broken", bytes);
        putScene(sceneOf("broken"));
        // The capture has to be open before Load, which is where the motif is read and the problem
        // logged.
        using var log = new LogCapture();
        var image = pictures.Load("scene", 64, 48);
        Assert.True(image != null, what);
        Assert.True(log.Contains("Motif"), what);
    }

    [Fact]
    public void A_motif_stored_as_UTF16_is_read_as_such()
    {
        // The square has no XML declaration, so the byte order mark written first is what
        // announces the encoding.
        putMotif("wide", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(square)]);
        putScene(sceneOf("wide"));
        Assert.True(redPixels(pictures.Load("scene", 64, 48)!) > 100);
    }

    /// <summary>
    /// 1e38 still fits a float, so that size can be read as a number and has to be dealt with
    /// afterwards. The 200,000 motifs are each valid; it is their number that exceeds MaxMotifs.
    /// </summary>
    public static TheoryData<string, string> BrokenScenes => new()
    {
        { "a null motif name", "{\"Background\":\"plain\",\"Motifs\":[{\"Svg\":null,\"X\":0.5,\"Y\":0.2,\"Size\":0.6}]}" },
        { "null motifs and background", "{\"Background\":null,\"Motifs\":null}" },
        { "a null motif", "{\"Background\":\"plain\",\"Motifs\":[null]}" },
        { "a size beyond every picture", "{\"Background\":\"plain\",\"Motifs\":[{\"Svg\":\"square\",\"X\":0.5,\"Y\":0.2,\"Size\":1e38}]}" },
        { "200,000 motifs", "{\"Background\":\"plain\",\"Motifs\":[" + string.Join(",", Enumerable.Repeat("{\"Svg\":\"square\",\"X\":0.5,\"Y\":0.2,\"Size\":0.6}", 200_000)) + "]}" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_scene_with_motifs_that_cannot_be_drawn_draws_the_rest_and_logs_them(string what, string json)
    {
        putMotif("square", Encoding.UTF8.GetBytes(square));
        putScene(json);
        using var log = new LogCapture();
        var scene = pictures.LoadScene("scene");
        Assert.True(scene != null, what);
        // Zero is allowed, because some of these scenes have no usable motif at all.
        Assert.InRange(scene.Motifs.Count, 0, RewardPictures.MaxMotifs);
        Assert.All(scene.Motifs, m => Assert.False(string.IsNullOrEmpty(m.Svg)));
        Assert.NotNull(pictures.Load("scene", 64, 48));
        Assert.True(log.Lines.Any(l => l.Level == LogLevel.Error), what);
    }

    [Fact]
    public void A_motif_draws_from_its_own_file_only()
    {
        // Port 0 lets the system pick a free port. Nothing accepts connections, so any attempt
        // stays queued where Pending can see it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            var at = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
            putMotif("reaching", Encoding.UTF8.GetBytes(
                "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" viewBox=\"0 0 10 10\">" +
                $"<image href=\"{at}/a.png\" width=\"10\" height=\"10\"/><image xlink:href=\"{at}/b.png\" width=\"10\" height=\"10\"/>" +
                $"<use href=\"{at}/c.svg#shape\"/><use xlink:href=\"{at}/d.svg#shape\"/>" +
                $"<rect width=\"10\" height=\"10\" fill=\"#ff0000\"/><rect width=\"5\" height=\"5\" style=\"fill:url({at}/e.svg#paint)\"/>" +
                $"<style>@import url({at}/f.css);</style></svg>"));
            putScene(sceneOf("reaching"));
            var image = pictures.Load("scene", 64, 48)!;
            // Without this, a motif that was rejected as a whole would also make no connection and
            // pass.
            Assert.True(redPixels(image) > 100, "the motif's own square was not drawn");
            // Gives a connection started in the background time to arrive before the check.
            Thread.Sleep(300);
            Assert.False(listener.Pending(), "drawing the motif connected to an address");
        }
        finally
        {
            listener.Stop();
        }
    }
}
