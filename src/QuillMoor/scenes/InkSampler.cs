/*
 * Build lays out one fixed sheet: it computes or lists the points of each sample, hands them to
 * AddStrip with a width curve and two end colours, and adds the text and the particles directly.
 * Everything hangs under a single root object. Nothing is updated here after Build returns, and
 * the positions are hand-placed, so a sample that is moved or enlarged can run into its
 * neighbours.
 */
using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;

namespace QuillMoor.Scenes;

/// <summary>
/// A sheet of drawing samples for judging ink by eye: solid, translucent, tapered, gradient and
/// textured strips, a dot, rich text and a particle fountain.
/// </summary>
public static class InkSampler
{
    public static void Build(Scene scene)
    {
        var root = scene.Add(new SceneObject("InkSampler"));
        root.AddChild(new SolidRect("Paper") { Size = new Vector2(40, 20), Color = new SKColor(0xFB, 0xF7, 0xF0), Layer = -10 });

        var zigzag = new List<Vector2>();
        // Thirteen points run from x = -2.2 to 2.12, with y alternating between 4.15 at even i and
        // 3.45 at odd i. The sharp corners make the half-transparent strip cover itself, where
        // uneven blending would show.
        for (var i = 0; i <= 12; i++) zigzag.Add(new Vector2(-2.2f + i * 0.36f, 3.8f + (i % 2 == 0 ? 0.35f : -0.35f)));
        AddStrip(root, "Translucent", zigzag, 0.3f, WidthCurve.Constant(1), new SKColor(0x30, 0x60, 0xE0, 0x80), new SKColor(0x30, 0x60, 0xE0, 0x80));

        var hairpin = new List<Vector2>();
        for (var i = 0; i <= 40; i++)
        {
            // The float divisor keeps the fraction from being cut to 0 by integer division. The
            // angle runs from 0 to 1.15π, about 207 degrees, in 40 steps.
            var a = i / 40f * MathF.PI * 1.15f;
            hairpin.Add(new Vector2(-1.3f + 0.9f * MathF.Cos(a), 2.0f + 0.9f * MathF.Sin(a)));
        }
        // The arc ends near (-2.10, 1.59); this extra point at about (-1.50, 1.55) bends the line
        // abruptly to the right, so the thin end of the width curve is tested on a corner as well.
        hairpin.Add(new Vector2(-1.3f + 0.9f * MathF.Cos(MathF.PI * 1.15f) + 0.6f, 1.55f));
        AddStrip(root, "Hook", hairpin, 0.35f, new WidthCurve(new WidthKey(0, 0.4f), new WidthKey(0.3f, 1f), new WidthKey(1, 0.05f)),
            new SKColor(0x22, 0x22, 0x33, 0xB0), new SKColor(0xC0, 0x30, 0x60, 0xB0));

        var wave = new List<Vector2>();
        // The phase reaches 59 × 0.2 = 11.8 radians, a little under two full waves, while x goes
        // from 0.2 to about 2.27.
        for (var i = 0; i < 60; i++) wave.Add(new Vector2(0.2f + i * 0.035f, 2.0f + 0.6f * MathF.Sin(i * 0.2f)));
        AddStrip(root, "Gradient", wave, 0.3f, new WidthCurve(new WidthKey(0, 0.2f), new WidthKey(0.5f, 1f), new WidthKey(1, 0.2f)),
            new SKColor(0xFF, 0x80, 0x20), new SKColor(0x20, 0x90, 0xFF));

        var brush = AddStrip(root, "Brush", [new(-2.2f, 0.2f), new(-0.6f, 0.5f), new(0.8f, 0.1f), new(2.2f, 0.4f)], 0.45f,
            new WidthCurve(new WidthKey(0, 0.6f), new WidthKey(0.2f, 1f), new WidthKey(1, 0.3f)), SKColors.White, SKColors.White);
        brush.SetTexture("PenTextures/strip_brush");
        var rail = AddStrip(root, "Railway", [new(-2.2f, -0.8f), new(-0.8f, -0.5f), new(0.6f, -1.1f), new(2.2f, -0.7f)], 0.35f,
            WidthCurve.Constant(1), SKColors.White, SKColors.White);
        rail.SetTexture("PenTextures/strip_railway");
        // Only this strip has its texture mode set; the brush strip above keeps the default, so
        // the two show different mappings.
        rail.TextureMode = StripTextureMode.Tile;

        // Both points are equal, so the strip has no length or direction, as when a pen taps
        // without moving.
        AddStrip(root, "Dot", [new(-1.5f, -2f), new(-1.5f, -2f)], 0.5f, WidthCurve.Constant(1), new SKColor(0xE0, 0x40, 0x40), new SKColor(0xE0, 0x40, 0x40));

        root.AddChild(new TextLabel("Rich")
        {
            Text = "<b>太字</b> <color=#E05050>赤い字</color> <Color=blue>青</Color> <size=0.6>大</size>\nふでさき 書く", FontSize = 0.4f,
            LocalPosition2 = new Vector2(0, -3.3f), Color = new SKColor(0x33, 0x33, 0x33),
        });

        // The fixed seed gives the same random sequence on every run, so sheets can be compared. A
        // particle sent straight up at 2.2 against a gravity of 4 turns after 0.55 seconds, within
        // its 0.9 second lifetime, so its fall is visible too.
        var fountain = root.AddChild(new ParticleEmitter("Fountain")
        {
            LocalPosition2 = new Vector2(1.4f, -2.2f), Direction = 90, DirectionSpread = 50, Speed = 2.2f, Gravity = new Vector2(0, -4),
            EmissionDuration = 0, EmissionRate = 40, StartColor = new SKColor(0xFF, 0xA0, 0x30, 0xE0), Lifetime = 0.9f,
            Random = new RandomSource(7),
        });
        fountain.Play();
    }

    /// <summary>
    /// Creates the strip under root with its look already set, then gives it the points. It returns
    /// the strip so that the caller can add a texture.
    /// </summary>
    static LineStrip AddStrip(SceneObject root, string name, IReadOnlyList<Vector2> points, float width, WidthCurve curve, SKColor start, SKColor end)
    {
        var strip = root.AddChild(new LineStrip(name) { Width = width, WidthCurve = curve, StartColor = start, EndColor = end });
        strip.SetPositions(points);
        return strip;
    }
}
