using QuillMoor.Engine;
using SkiaSharp;
using QuillMoor.Looks;
using QuillMoor.Sound;

namespace QuillMoor.Pictures;

/// <summary>
/// One cell over the grade picture: a grey frame and, on it, a letter base with the kanji. Its
/// removal animations take away the base, the frame, or both; the white flash in the middle of a
/// frame removal is when the coloured picture underneath is let through. A grade has up to 225
/// tiles, so each is drawn by one drawable.
/// </summary>
public sealed class KanjiTile : UiRect
{
    public const float RemoveSeconds = 0.45f;
    readonly KanjiTileFace face;
    readonly List<Transition> running = new();
    public string KanjiLetter { get; private set; } = "";
    public Action? OnWhiteShadeShownHandler;
    public bool HasLetterBase => face.LetterBase > 0;
    public bool HasGreyFrame => face.GreyFrame > 0;

    public KanjiTile() : base("KanjiTile") => face = AddChild(new KanjiTileFace());

    /// <summary>A whole tile with its letter; an animation still running from an earlier setup stops.</summary>
    public void SetLetter(string letter)
    {
        foreach (var transition in running) transition.Cancel();
        running.Clear();
        KanjiLetter = letter;
        face.Letter = letter;
        face.LetterBase = 1;
        face.GreyFrame = 1;
        face.WhiteShade = 0;
    }

    /// <summary>"RemoveLetterBase", "RemoveGreyFrame", "RemoveAll", each with a "WithAnimation" variant that fades and twinkles.</summary>
    public void Play(string animation)
    {
        var animated = animation.EndsWith("WithAnimation", StringComparison.Ordinal);
        var name = animated ? animation[..^"WithAnimation".Length] : animation;
        var removeBase = name is "RemoveLetterBase" or "RemoveAll";
        var removeFrame = name is "RemoveGreyFrame" or "RemoveAll";
        if (!animated)
        {
            if (removeBase) face.LetterBase = 0;
            if (removeFrame)
            {
                face.GreyFrame = 0;
                OnWhiteShadeShown();
            }
            return;
        }
        SoundEffectManager.Instance.PlaySoundEffect(SoundEffect.Twinkle);
        if (removeBase && face.LetterBase > 0)
        {
            var from = face.LetterBase;
            running.Add(StartTransition(RemoveSeconds, true, f => face.LetterBase = from * (1 - f), () => face.LetterBase = 0));
        }
        if (removeFrame)
        {
            var shown = false;
            running.Add(StartTransition(RemoveSeconds, true, f =>
            {
                face.WhiteShade = f < 0.5f ? f * 2 : (1 - f) * 2;
                if (f < 0.5f || shown) return;
                shown = true;
                face.GreyFrame = 0;
                face.LetterBase = 0;
                OnWhiteShadeShown();
            }, () => face.WhiteShade = 0));
        }
    }

    public void OnWhiteShadeShown() => OnWhiteShadeShownHandler?.Invoke();
}

/// <summary>A kanji tile's look: grey frame, letter base with the kanji, and the white flash, each with its own strength.</summary>
public sealed class KanjiTileFace() : UiDrawable("KanjiTileFace")
{
    static readonly SKColor frameFill = new(0x80, 0x80, 0x80, 0x30);
    static readonly SKColor frameEdge = new(0x78, 0x78, 0x78, 0xC0);
    static readonly SKColor plate = new(0xFF, 0xF8, 0xE8, 0xE0);

    public string Letter { get; set; } = "";
    public float GreyFrame { get; set; } = 1;
    public float LetterBase { get; set; } = 1;
    public float WhiteShade { get; set; }

    protected override void PaintUi(SKCanvas canvas, UiPaint paint)
    {
        var r = paint.Pixels;
        if (GreyFrame > 0)
        {
            using var fill = new SKPaint { Color = Faded(frameFill, paint.Opacity * GreyFrame) };
            canvas.DrawRect(r, fill);
            using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f * paint.PixelsPerUnit, Color = Faded(frameEdge, paint.Opacity * GreyFrame) };
            canvas.DrawRect(r, edge);
        }
        if (LetterBase > 0)
        {
            var inner = r;
            inner.Inflate(-4 * paint.PixelsPerUnit, -4 * paint.PixelsPerUnit);
            var corner = 6 * paint.PixelsPerUnit;
            using var fill = new SKPaint { IsAntialias = true, Color = Faded(plate, paint.Opacity * LetterBase) };
            canvas.DrawRoundRect(inner, corner, corner, fill);
            using var font = new SKFont(Fonts.Regular.Typeface, inner.Height * 0.72f);
            using var ink = new SKPaint { IsAntialias = true, Color = Faded(ShellLooks.Ink, paint.Opacity * LetterBase) };
            canvas.DrawText(Letter, inner.MidX, inner.MidY + inner.Height * 0.26f, SKTextAlign.Center, font, ink);
        }
        if (WhiteShade > 0)
        {
            using var white = new SKPaint { Color = Faded(SKColors.White, paint.Opacity * WhiteShade) };
            canvas.DrawRect(r, white);
        }
    }
}
