using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace QuillMoor.Engine;

/// <summary>
/// The game's two faces, Klee One Regular and SemiBold, loaded from resources/Fonts, each with a
/// HarfBuzz shaper for Japanese. A missing font file is logged and the system default face
/// stands in.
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

/// <summary>A typeface with its shaper.</summary>
public sealed class FontFace
{
    FontFace(SKTypeface typeface)
    {
        Typeface = typeface;
        Shaper = new SKShaper(typeface);
    }

    public SKTypeface Typeface { get; }
    public SKShaper Shaper { get; }

    public static FontFace Load(string resourceName)
    {
        var path = ResourceLoader.Default.Resolve(resourceName);
        var typeface = path == null ? null : SKTypeface.FromFile(path);
        if (typeface == null)
        {
            Log.Error($"Font not found or unreadable: {resourceName}; using the default face");
            typeface = SKTypeface.Default;
        }
        return new FontFace(typeface);
    }
}
