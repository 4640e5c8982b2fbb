/*
 * Exercises a resource loader, and the texture cache and font loading built on it, with files that
 * are absent, empty, truncated, oversized or of the wrong kind. Each test plants a file in a
 * temporary folder that serves as the loader's root, then asks for it by a name without its
 * extension. A refusal shows as null or, for fonts, as a substitute face, with a log entry beside
 * it. The log capture must therefore be in place before the load.
 */
using QuillMoor.Engine;
using SkiaSharp;

namespace QuillMoor.Tests.Engine;

/// <summary>A resource file that is not what it should be is refused with a logged error; the reader neither blocks nor throws.</summary>
public sealed class BrokenResourceFileTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("qm-broken-");
    readonly ResourceLoader loader;

    public BrokenResourceFileTests() => loader = new ResourceLoader(dir.FullName);

    public void Dispose() => dir.Delete(recursive: true);

    string put(string name, byte[] bytes)
    {
        var path = Path.Combine(dir.FullName, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public async Task A_fifo_in_place_of_a_resource_is_refused_without_waiting_for_a_writer()
    {
        var fifo = Path.Combine(dir.FullName, "UiMenu", "menu_strings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(fifo)!);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", fifo)) mkfifo.WaitForExit();
        using var log = new LogCapture();
        var read = Task.Run(() => loader.LoadText("UiMenu/menu_strings"));
        // WhenAny yields whichever task ends first, so a read stuck on the pipe fails here after
        // ten seconds instead of hanging the test run.
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.Null(await read);
        Assert.True(log.Contains("not a regular file"));
    }

    [Fact]
    public void A_resource_larger_than_its_reader_takes_is_refused()
    {
        put("Common/big.json", new byte[11]);
        using var log = new LogCapture();
        Assert.Null(loader.LoadBytes("Common/big", maxBytes: 10));
        // The limit is inclusive: the same 11 bytes are refused at 10 and accepted at 11.
        Assert.NotNull(loader.LoadBytes("Common/big", maxBytes: 11));
        Assert.True(log.Contains("more than the 10"));
    }

    static byte[] png(int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(SKColors.Teal);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// A PNG's signature and header chunk take 33 bytes, so the 40-byte cut still announces a 64 x
    /// 64 picture but has lost its pixel data. The last row is a valid picture, one pixel wider
    /// than the cache accepts.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenPictures => new()
    {
        { "empty", [] },
        { "not a picture", "{\"a\":1}"u8.ToArray() },
        { "cut short", png(64, 64)[..40] },
        { "too large", png(TextureCache.MaxSide + 1, 1) },
    };

    [Theory]
    [MemberData(nameof(BrokenPictures))]
    public void A_broken_texture_draws_nothing_and_is_logged(string what, byte[] bytes)
    {
        put("PenTextures/broken.png", bytes);
        using var log = new LogCapture();
        var image = new TextureCache(loader).Get("PenTextures/broken");
        Assert.True(image == null, what);
        Assert.True(log.Contains("Texture"), what);
    }

    [Fact]
    public void A_whole_texture_still_decodes()
    {
        put("PenTextures/fine.png", png(16, 8));
        var image = new TextureCache(loader).Get("PenTextures/fine");
        Assert.Equal((16, 8), (image!.Width, image.Height));
    }

    public static TheoryData<string, byte[]?> BrokenFonts => new()
    {
        { "missing", null },
        { "empty", [] },
        { "not a font", png(8, 8) },
    };

    [Theory]
    [MemberData(nameof(BrokenFonts))]
    public void A_missing_or_broken_font_gives_way_to_an_installed_face_that_shapes_text(string what, byte[]? bytes)
    {
        // A null row writes no file, which makes the font missing rather than unreadable.
        if (bytes != null) put("Fonts/KleeOne-Regular.ttf", bytes);
        using var log = new LogCapture();
        var face = FontFace.Load(loader, Fonts.RegularName);
        Assert.True(face.Typeface.GlyphCount > 0, what);
        using var font = new SKFont(face.Typeface, 20);
        // The text mixes Latin, kana and kanji, and a positive width shows that the substitute
        // face really shapes it.
        var shaped = face.Shaper!.Shape("Aあ字", 0, 0, font);
        Assert.True(shaped.Width > 0, what);
        Assert.True(log.Contains("using the installed face"), what);
    }
}
