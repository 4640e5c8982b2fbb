/*
 * Finds one fallback typeface and keeps the outcome, even a null one, for the life of the process.
 * The first Find call runs search, which takes the fontconfig match if it loads and otherwise
 * walks the font folders until a file does. Both routes end in load, which decides whether a face
 * is usable. Native handles stay inside fromFontconfig, which frees them before it returns.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// A face from the fonts installed on the machine, for when the game's own font cannot be read.
/// The Skia build the game ships has no font manager of its own, so fontconfig is asked for its
/// best match for Japanese text; without fontconfig the usual font folders are searched.
/// </summary>
public static partial class SystemFonts
{
    static readonly string[] fontFolders = ["/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "fonts")];

    /// <summary>
    /// Lazy runs search on first use and, by default, under a lock, so threads calling together
    /// share one result.
    /// </summary>
    static readonly Lazy<SKTypeface?> found = new(search);

    /// <summary>A typeface with glyphs, or null when the machine has none that loads; looked for once.</summary>
    public static SKTypeface? Find() => found.Value;

    static SKTypeface? search()
    {
        if (fromFontconfig() is { } matched) return matched;
        foreach (var folder in fontFolders.Where(Directory.Exists))
        {
            IEnumerable<string> files;
            try
            {
                // ToArray makes the walk happen inside the try; a lazy query would throw later, in
                // the loop below. The ordinal sort makes the choice repeatable, since file systems
                // list in no fixed order.
                files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                    .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase))
                    .Order(StringComparer.Ordinal).ToArray();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // One unreadable subfolder gives up this whole folder, and the search moves to the
                // next.
                continue;
            }
            foreach (var file in files)
                if (load(file, 0) is { } face) return face;
        }
        return null;
    }

    static SKTypeface? load(string file, int index)
    {
        if (!FileKind.IsRegularFile(file)) return null;
        var face = SKTypeface.FromFile(file, index);
        if (face is { GlyphCount: > 0 }) return face;
        // A face without glyphs is released here; one that is returned stays alive for the caller.
        face?.Dispose();
        return null;
    }

    static SKTypeface? fromFontconfig()
    {
        try
        {
            var config = FcInitLoadConfigAndFonts();
            if (config == IntPtr.Zero) return null;
            var pattern = FcNameParse("sans-serif:lang=ja");
            try
            {
                // Both substitutions must come before the match, as they fill in the configured
                // aliases and defaults it compares.
                FcConfigSubstitute(config, pattern, 0);
                FcDefaultSubstitute(pattern);
                var match = FcFontMatch(config, pattern, out _);
                if (match == IntPtr.Zero) return null;
                try
                {
                    if (FcPatternGetString(match, "file", 0, out var filePointer) != 0) return null;
                    // The path's memory belongs to match, so it is copied to a managed string
                    // before the finally frees it.
                    var file = Marshal.PtrToStringUTF8(filePointer);
                    // The index picks a face within a collection file; without one, the first face
                    // is used.
                    var index = FcPatternGetInteger(match, "index", 0, out var i) == 0 ? i : 0;
                    return file == null ? null : load(file, index);
                }
                finally
                {
                    FcPatternDestroy(match);
                }
            }
            finally
            {
                FcPatternDestroy(pattern);
                FcConfigDestroy(config);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The library is bound at the first native call, so its absence shows up here, and
            // null sends search on to the folders.
            return null;
        }
    }

    const string fontconfig = "libfontconfig.so.1";

    [LibraryImport(fontconfig)] private static partial IntPtr FcInitLoadConfigAndFonts();
    [LibraryImport(fontconfig, StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr FcNameParse(string name);
    [LibraryImport(fontconfig)] private static partial int FcConfigSubstitute(IntPtr config, IntPtr pattern, int kind);
    [LibraryImport(fontconfig)] private static partial void FcDefaultSubstitute(IntPtr pattern);
    [LibraryImport(fontconfig)] private static partial IntPtr FcFontMatch(IntPtr config, IntPtr pattern, out int result);
    /// <summary>
    /// The value comes back as a raw pointer because string marshalling would try to free memory
    /// the pattern owns.
    /// </summary>
    [LibraryImport(fontconfig, StringMarshalling = StringMarshalling.Utf8)] private static partial int FcPatternGetString(IntPtr pattern, string name, int n, out IntPtr value);
    [LibraryImport(fontconfig, StringMarshalling = StringMarshalling.Utf8)] private static partial int FcPatternGetInteger(IntPtr pattern, string name, int n, out int value);
    [LibraryImport(fontconfig)] private static partial void FcPatternDestroy(IntPtr pattern);
    [LibraryImport(fontconfig)] private static partial void FcConfigDestroy(IntPtr config);
}
