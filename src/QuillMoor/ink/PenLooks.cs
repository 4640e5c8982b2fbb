/*
 * Pairs each pen type name with a factory that builds its PenTexture. PenManager copies the pairs
 * into a dictionary keyed by type, so a repeated name would keep only its later look, and
 * "DefaultPen" must stay listed because lookups of unknown types fall back to it. An entry is a
 * short recipe run by Look: a base helper sets strip colour and material, then outline, shadow,
 * size or direct assignments refine it. Order matters within a recipe, since a later write to the
 * same property replaces the earlier one.
 */
using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;

namespace QuillMoor.Ink;

/// <summary>
/// The look of each of the 33 pens: strip colours and materials, outlines, shadows and stamps.
/// Textures are drawn by the asset generator into "PenTextures/".
/// </summary>
public static class PenLooks
{
    /// <summary>The pen type names with their templates, in the order the game registers them.</summary>
    public static IReadOnlyList<(string Type, Template<PenTexture> Template)> All { get; } =
    [
        ("DefaultPen", Look(p => Solid(p, Rgb(0x22, 0x22, 0x2A)))),
        ("BlueCrayon", Look(p => Plain(p, Rgb(0x2F, 0x6F, 0xE0), "strip_crayon"))),
        ("GreenCrayon", Look(p => Plain(p, Rgb(0x2E, 0xA8, 0x4E), "strip_crayon"))),
        ("WritingBrush", Look(p => Brush(p, Rgb(0x14, 0x14, 0x18)))),
        ("Pencil", Look(p => { Plain(p, Rgb(0x4A, 0x4A, 0x52), "strip_pencil"); p.WidthScale = 0.8f; })),
        ("Flower", Look(p => { Stamps(p, Rgb(0xFF, 0xC8, 0xDC), 0.55f, ["stamp_flower_pink", "stamp_flower_yellow", "stamp_flower_blue"], interval: 2); Sizes(p, 0.55f, 0.85f); })),
        ("Maple", Look(p => { Stamps(p, Rgb(0xE8, 0x9A, 0x50), 0.45f, ["stamp_maple_red", "stamp_maple_orange", "stamp_maple_yellow"], interval: 2); Sizes(p, 0.6f, 0.9f); })),
        ("Road", Look(p => { Plain(p, Rgb(0xFF, 0xFF, 0xFF), "strip_road"); p.WidthScale = 1.2f; Outline1(p, Rgb(0x7A, 0xB8, 0x5A), 0.05f); })),
        ("Railway", Look(p => { Plain(p, Rgb(0xFF, 0xFF, 0xFF), "strip_railway"); p.WidthScale = 1.15f; })),
        ("BlueSlime", Look(p => { Stamps(p, Rgb(0x5A, 0xA8, 0xF0), 0.85f, ["stamp_slime"], interval: 7); p.StripMaterials = ["PenTextures/strip_slime"]; })),
        ("GoldFish", Look(p => Stamps(p, Rgb(0x9C, 0xD6, 0xF5), 0.6f, ["stamp_goldfish"], interval: 4))),
        ("Hammer", Look(p => { Stamps(p, Rgb(0xB0, 0xB8, 0xC4), 0.9f, ["stamp_hammer"], interval: 6); p.StripMaterials = ["PenTextures/strip_metal"]; })),
        ("BlueBubble", Look(p => Bubbles(p, Rgb(0xA8, 0xD8, 0xFF), "stamp_bubble_blue"))),
        ("OrangeBubble", Look(p => Bubbles(p, Rgb(0xFF, 0xD0, 0xA0), "stamp_bubble_orange"))),
        ("SewingMachine", Look(p => { Plain(p, Rgb(0xE0, 0x40, 0x50), "strip_stitch"); Outline1(p, Rgb(0xFA, 0xEE, 0xD8), 0.1f); Outline2(p, Rgb(0xC8, 0xB4, 0x96), 0.13f); })),
        ("Firework", Look(p => { Stamps(p, Rgb(0x28, 0x2C, 0x5A), 0.9f, ["stamp_spark_red", "stamp_spark_gold", "stamp_spark_green", "stamp_spark_violet"], interval: 3); Sizes(p, 0.6f, 1f); })),
        ("Bamboo", Look(p => { Plain(p, Rgb(0xFF, 0xFF, 0xFF), "strip_bamboo"); Outline1(p, Rgb(0x3C, 0x6E, 0x2C), 0.03f); })),
        ("Wood", Look(p => { Plain(p, Rgb(0xFF, 0xFF, 0xFF), "strip_wood"); Outline1(p, Rgb(0x6E, 0x44, 0x24), 0.03f); })),
        ("Roller", Look(p => { Plain(p, Rgb(0xF2, 0x8A, 0x3A), "strip_roller"); p.WidthScale = 1.25f; })),
        ("DogFootprint", Look(p => Stamps(p, Rgb(0xD8, 0xC0, 0xA8), 0.25f, ["stamp_dog_paw"], interval: 4))),
        ("Rainbow", Look(p => { Plain(p, Rgb(0xFF, 0xFF, 0xFF), "strip_rainbow"); p.WidthScale = 1.15f; })),
        ("Solder", Look(p => { Plain(p, Rgb(0xE4, 0xE8, 0xEE), "strip_metal"); Outline1(p, Rgb(0x60, 0x66, 0x70), 0.03f); })),
        ("FountainPen", Look(p => { Plain(p, Rgb(0x1C, 0x2C, 0x6E), "strip_gloss"); p.WidthScale = 0.85f; })),
        ("Gear", Look(p => { Stamps(p, Rgb(0xC4, 0xCA, 0xD2), 0.8f, ["stamp_gear_silver", "stamp_gear_gold"], interval: 5); p.StripMaterials = ["PenTextures/strip_metal"]; })),
        ("Sand", Look(p => { Plain(p, Rgb(0xFF, 0xFF, 0xFF), "strip_sand"); Shadow(p, new SKColorF(0.55f, 0.42f, 0.25f, 0.25f), 0.02f); })),
        ("RedWritingBrush", Look(p => Brush(p, Rgb(0xD8, 0x2A, 0x1C)))),
        ("WritingBrushPro", Look(p => { Brush(p, Rgb(0x0C, 0x0C, 0x10)); Shadow(p, new SKColorF(0.3f, 0.3f, 0.35f, 0.25f), 0.03f); })),
        ("Blue3dPen", Look(p => Pen3d(p, Rgb(0x3C, 0x82, 0xF0), Rgb(0x1A, 0x3C, 0x8C)))),
        ("Orange3dPen", Look(p => Pen3d(p, Rgb(0xFF, 0x96, 0x32), Rgb(0xA8, 0x50, 0x10)))),
        ("Black3dPen", Look(p => Pen3d(p, Rgb(0x50, 0x50, 0x5A), Rgb(0x14, 0x14, 0x18)))),
        ("PurpleScroll", Look(p => Scroll(p, Rgb(0x8A, 0x4C, 0xC8)))),
        ("RedScroll", Look(p => Scroll(p, Rgb(0xD8, 0x34, 0x3C)))),
        ("Dinasour", Look(p => Stamps(p, Rgb(0xB8, 0xD8, 0x98), 0.35f, ["stamp_dino_foot"], interval: 5))),
    ];

    /// <summary>
    /// The recipe runs inside the factory, not while the table is built, so each run starts from a
    /// new PenTexture and a recipe states only what differs from its defaults. Recipes capture no
    /// outside state, so repeated runs give equal looks.
    /// </summary>
    static Template<PenTexture> Look(Action<PenTexture> set) => new(() =>
    {
        var pen = new PenTexture();
        set(pen);
        return pen;
    });

    /// <summary>
    /// Maps 0..255 to 0..1, so 0xFF gives 1 and 0xE0 gives 224 / 255, about 0.88. Alpha is fixed at
    /// 1, which is why translucent shadow colours are built with SKColorF directly.
    /// </summary>
    static SKColorF Rgb(byte r, byte g, byte b) => new(r / 255f, g / 255f, b / 255f, 1f);

    /// <summary>
    /// Helpers take bare names and add the folder here; table entries that assign StripMaterials
    /// themselves bypass this and must write the full path.
    /// </summary>
    static string Texture(string name) => "PenTextures/" + name;

    /// <summary>Plain ink with no texture: the crispest edge.</summary>
    static void Solid(PenTexture p, SKColorF color)
    {
        // Equal start and end colours keep the strip uniform. StripMaterials stays at the
        // PenTexture default, unlike in Plain.
        p.StripStartColor = color;
        p.StripEndColor = color;
    }

    /// <summary>
    /// Replaces the whole material list with one texture, so a recipe wanting another material must
    /// assign it after this call.
    /// </summary>
    static void Plain(PenTexture p, SKColorF color, string material)
    {
        p.StripStartColor = color;
        p.StripEndColor = color;
        p.StripMaterials = [Texture(material)];
    }

    // Wet ink in the body, dry streaks where the brush sweeps out.
    static void Brush(PenTexture p, SKColorF color)
    {
        Plain(p, color, "strip_brush");
        p.StripMaterialForHarai = Texture("strip_brush_harai");
    }

    // A rounded tube: a shaded body, a dark rim and a soft shadow below it.
    static void Pen3d(PenTexture p, SKColorF color, SKColorF rim)
    {
        Plain(p, color, "strip_pen3d");
        // Only the 3D pens change the texture mode; other looks keep the PenTexture default.
        p.StripTextureMode = StripTextureMode.Stretch;
        Outline1(p, rim, 0.025f);
        Shadow(p, new SKColorF(0f, 0f, 0f, 0.22f), 0.03f);
    }

    /// <summary>
    /// Both scroll pens share this opaque yellow rim and faint shadow, so only the body colour
    /// tells them apart.
    /// </summary>
    static void Scroll(PenTexture p, SKColorF color)
    {
        Plain(p, color, "strip_scroll");
        Outline1(p, new SKColorF(0.93f, 0.78f, 0.32f, 1f), 0.04f);
        Shadow(p, new SKColorF(0f, 0f, 0f, 0.18f), 0.05f);
    }

    static void Bubbles(PenTexture p, SKColorF strip, string bubble)
    {
        Stamps(p, strip, 0.4f, [bubble], interval: 2);
        Sizes(p, 0.45f, 0.95f);
        // Fixes rotation only: the random mirroring switched on by Sizes still applies.
        p.IsRotationFixed = true;
    }

    /// <summary>Stamps of varied size, some mirrored, so a trail does not look printed.</summary>
    static void Sizes(PenTexture p, float min, float max)
    {
        p.RandomScaleMin = min;
        p.RandomScaleMax = max;
        p.DoRandomXFlip = true;
    }

    /// <summary>
    /// A pale strip under sprites laid in turn along the stroke, one every so many points.
    /// The strip is the colour mixed with paper white rather than translucent, so the overlapping ends
    /// of joined paths show no darker seam.
    /// </summary>
    static void Stamps(PenTexture p, SKColorF strip, float opacity, string[] sprites, int interval)
    {
        // Sets the gloss material, which BlueSlime, Hammer and Gear then replace; assigned before
        // Stamps, their own material would be lost.
        Plain(p, OnPaper(strip, opacity), "strip_gloss");
        // Array order is the order of turns: three sprites at interval 2 bring the same one back
        // every 6 points.
        p.Sprites = sprites.Select(Texture).ToList();
        p.UseSpriteInRoundRobin = true;
        p.SpriteInterval = interval;
    }

    /// <summary>
    /// Scales each channel's distance from white by the opacity: 1 keeps the colour, 0 gives white.
    /// For red 0xD8 (0.847) at 0.25, 1 - 0.153 * 0.25 is about 0.96. The input's alpha is ignored
    /// and the result is opaque.
    /// </summary>
    static SKColorF OnPaper(SKColorF c, float opacity) =>
        new(1 - (1 - c.Red) * opacity, 1 - (1 - c.Green) * opacity, 1 - (1 - c.Blue) * opacity, 1f);

    static void Outline1(PenTexture p, SKColorF color, float widthOffset)
    {
        p.AddOuterColor1 = true;
        p.OuterStartColor1 = color;
        p.OuterEndColor1 = color;
        p.OuterColorWidthOffset1 = widthOffset;
    }

    /// <summary>
    /// Writes its own set of properties, so it adds to Outline1 rather than replacing it.
    /// SewingMachine uses both, with the larger offset here: 0.13 against 0.1.
    /// </summary>
    static void Outline2(PenTexture p, SKColorF color, float widthOffset)
    {
        p.AddOuterColor2 = true;
        p.OuterStartColor2 = color;
        p.OuterEndColor2 = color;
        p.OuterColorWidthOffset2 = widthOffset;
    }

    static void Shadow(PenTexture p, SKColorF color, float widthOffset)
    {
        p.AddDropShadow = true;
        p.ShadowColor = color;
        p.DropShadowWidthOffset = widthOffset;
        // The offset is the same for every shadowed pen, so their shadows all fall the same way;
        // callers vary only colour, alpha and width.
        p.DropShadowOffset = new Vector2(0.03f, -0.04f);
    }
}
