using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace QuillMoor.Engine;

/// <summary>
/// The game's two faces, Klee One Regular and SemiBold, loaded from resources/Fonts, each with a
/// HarfBuzz shaper for Japanese. A missing or unreadable font file is logged and a face
/// installed on the machine stands in.
/// </summary>
public static class Fonts
{
    public const string RegularName = "Fonts/KleeOne-Regular";
    public const string SemiBoldName = "Fonts/KleeOne-SemiBold";

    static readonly object gate = new();
    static FontFace? regular, semiBold;

    public static FontFace Regular { get { lock (gate) return regular ??= FontFace.Load(RegularName); } }
    public static FontFace SemiBold { get { lock (gate) return semiBold ??= FontFace.Load(SemiBoldName); } }
}

/// <summary>
/// A typeface with its shaper. A face without glyphs (no font could be read anywhere) has no
/// shaper, and its text is laid out as nothing rather than stopping the game.
/// </summary>
public sealed class FontFace
{
    FontFace(SKTypeface typeface)
    {
        Typeface = typeface;
        Shaper = typeface.GlyphCount > 0 ? new SKShaper(typeface) : null;
    }

    public SKTypeface Typeface { get; }
    public SKShaper? Shaper { get; }

    public static FontFace Load(string resourceName) => Load(ResourceLoader.Default, resourceName);

    public static FontFace Load(ResourceLoader resources, string resourceName)
    {
        var path = resources.Resolve(resourceName);
        var typeface = path == null ? null : SKTypeface.FromFile(path);
        if (typeface is { GlyphCount: > 0 }) return new FontFace(typeface);
        typeface?.Dispose();
        var installed = SystemFonts.Find();
        if (installed != null)
        {
            Log.Error($"Font not found or unreadable: {resourceName}; using the installed face {installed.FamilyName}");
            return new FontFace(installed);
        }
        Log.Error($"Font not found or unreadable: {resourceName}, and no installed font could be read; text is not drawn");
        return new FontFace(SKTypeface.Default);
    }
}
