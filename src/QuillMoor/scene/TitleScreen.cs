/*
 * Builds the title screen in one pass as a tree under a single root object: backdrop, title
 * labels, practice card, free ink, then the canvas with the start button and name field. The
 * labels that change with the language start out empty, and the local function showTexts fills
 * them. It runs once at the end of Build, again on each click of the start button, and whenever
 * the TextTranslator calls it. The class keeps no state between builds; what changes lives in
 * locals that the closures capture.
 */
using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;

namespace QuillMoor;

/// <summary>
/// The title screen: the product title over a warm backdrop, a practice card with a pale guide
/// letter to trace, free ink wherever the pointer is pressed outside the controls, a start button
/// and a name field.
/// </summary>
public static class TitleScreen
{
    static readonly SKColor titleInk = new(0x4A, 0x33, 0x28);
    static readonly SKColor titleAccent = new(0xEE, 0x78, 0x3C);
    static readonly SKColor softInk = new(0x8A, 0x6A, 0x55);
    /// <summary>
    /// The fourth value is the alpha, 0xB0 or 176 of 255, so about 69% of the line's colour covers
    /// the paper.
    /// </summary>
    static readonly SKColor guideLine = new(0xF2, 0xA8, 0x9E, 0xB0);
    static readonly SKColor buttonFace = new(0xFF, 0xC4, 0x5C);

    public static void Build(Scene scene)
    {
        var root = scene.Add(new SceneObject("TitleScreen"));
        root.AddChild(new SoftBackground
        {
            Layer = -100,
            Blobs =
            [
                new(0.10f, 0.08f, 0.24f, new SKColor(0xFF, 0xCF, 0xB0, 0xB0)),
                new(0.95f, 0.20f, 0.19f, new SKColor(0xC6, 0xE6, 0xFF, 0xB0)),
                new(0.02f, 0.74f, 0.20f, new SKColor(0xD2, 0xF0, 0xC2, 0xA0)),
                new(0.98f, 0.92f, 0.26f, new SKColor(0xFF, 0xE2, 0x8C, 0xA0)),
                new(0.55f, 0.99f, 0.14f, new SKColor(0xF9, 0xC6, 0xDA, 0x90)),
            ],
        });

        root.AddChild(Label("TitleTop", "わくわく", 0.62f, titleAccent, new Vector2(0, 3.75f), outline: 0.07f));
        root.AddChild(Label("TitleMain", "ふでさき帳!", 0.86f, titleInk, new Vector2(0, 2.85f), outline: 0.08f));
        var subtitle = root.AddChild(Label("Subtitle", "", 0.3f, softInk, new Vector2(0, 2.0f), bold: false));

        // Centre -0.55 and side 3.7 make the card reach from y -2.4 to 1.3, which leaves room for
        // the subtitle at 2.0 and the hint at -2.75. A larger card needs both of them moved.
        AddPracticeCard(root, new Vector2(0, -0.55f), 3.7f);
        var hint = root.AddChild(Label("TraceHint", "", 0.24f, softInk, new Vector2(0, -2.75f), bold: false));

        // A stroke may start only where the hit test finds no control, so pressing the button or
        // the name field leaves no ink.
        var ink = root.AddChild(new PointerInk { CanStartAt = pixel => scene.Ui.Pointer.HitTest(pixel) == null });
        var canvas = root.AddChild(new UiCanvas());
        var start = canvas.AddChild(UiButton.WithLabel("StartButton", "", buttonFace, new Vector2(330, 100), 46));
        start.AnchoredPosition = new Vector2(0, -440);
        start.Label!.Color = titleInk;
        var name = canvas.AddChild(new UiTextField("NameField")
        {
            SizeDelta = new Vector2(440, 78), AnchoredPosition = new Vector2(0, -552),
            FontSize = 34, TextColor = titleInk, OutlineColor = new SKColor(0xE8, 0xC8, 0xB0), CornerRadius = 39, MaxLength = 12,
        });

        // Captured by showTexts and the click handler. Without it, the next refresh of the texts
        // would put the tracing hint back over the cheer.
        var cheered = false;
        void showTexts()
        {
            var menu = MenuStringManager.Instance;
            subtitle.Text = menu.GetString("TITLE_SUBTITLE");
            hint.Text = cheered ? menu.GetString("CHEER") : menu.GetString("TRACE_HINT");
            start.Label!.Text = menu.GetString("START");
            name.Placeholder = menu.GetString("NAME_PLACEHOLDER");
        }
        // The start button cheers when clicked.
        start.ClickHandler = () =>
        {
            // Set before showTexts runs, because that function picks the hint's text by this flag.
            // The hint's colour is changed here alone, so it stays in the accent colour after
            // later refreshes.
            cheered = true;
            showTexts();
            hint.Color = titleAccent;
            ink.Cheer(start.ScreenRect);
            PlatformServices.Sound.Play("Sounds/Twinkle", 0.8f);
        };
        // Comes after the labels, button, field and flag exist, since showTexts uses them all.
        showTexts();
        root.AddChild(new TextTranslator(_ => showTexts()));
    }

    static TextLabel Label(string name, string text, float size, SKColor color, Vector2 position, float outline = 0f, bool bold = true) => new(name)
    {
        Text = text, FontSize = size, Color = color, Bold = bold, LocalPosition2 = position,
        OutlineWidth = outline, OutlineColor = SKColors.White, Layer = 5,
    };

    /// <summary>A white square of practice paper with red centre lines and a pale letter to trace.</summary>
    static void AddPracticeCard(SceneObject root, Vector2 centre, float size)
    {
        var card = root.AddChild(new SceneObject("PracticeCard") { LocalPosition2 = centre });
        card.AddChild(new SolidRect("Shadow")
        {
            Size = new Vector2(size, size), CornerRadius = 0.28f, Color = new SKColor(0x8A, 0x50, 0x30, 0x22),
            LocalPosition2 = new Vector2(0.05f, -0.09f), Layer = 1,
        });
        card.AddChild(new SolidRect("Paper") { Size = new Vector2(size, size), CornerRadius = 0.28f, Color = SKColors.White, Layer = 1, Order = 1 });
        // For the card's size of 3.7 this gives 1.628, while the paper's edge lies at 1.85, so
        // each guide line stops 0.222 short of it.
        var half = size * 0.44f;
        // The first pair of points is the horizontal line, the second the vertical one; they cross
        // at (0, 0), the card's centre.
        foreach (var (from, to) in new[] { (new Vector2(-half, 0), new Vector2(half, 0)), (new Vector2(0, -half), new Vector2(0, half)) })
        {
            var line = card.AddChild(new LineStrip("GuideLine") { Width = 0.025f, StartColor = guideLine, EndColor = guideLine, Layer = 1, Order = 2 });
            line.SetPositions([from, to]);
        }
        card.AddChild(new TextLabel("GuideLetter")
        {
            Text = "字", FontSize = size * 0.78f, Color = new SKColor(0xEC, 0xE4, 0xDE), Layer = 1, Order = 3,
        });
    }
}
