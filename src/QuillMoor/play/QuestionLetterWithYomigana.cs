using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Looks;

namespace QuillMoor.Play;

/// <summary>
/// One glyph of the question plate that carries a reading: the kanji in its slot and the reading in
/// small kana above it. A blank (<see cref="QuestionBlank"/>) is the same without its own text.
/// Positions and sizes are in the plate's units; the glyph is square.
/// </summary>
public class QuestionLetterWithYomigana : SceneObject
{
    public const float scaleUpTime = 1.5f;
    /// <summary>The reading row is this many glyph sizes wide.</summary>
    const float yomiganaRowWidthRatio = 1.6f;
    /// <summary>A reading character is at most this fraction of the glyph.</summary>
    const float maxYomiganaSizeRatio = 1 / 1.8f;

    public Template<TextLabel> LetterTextTemplate = new(() => new TextLabel("YomiganaLetter") { Color = PlateLooks.YomiganaColor, Layer = PlateLooks.TextLayer });
    protected readonly List<TextLabel> yomiganaLetters = new();
    public int XIndex;
    public int YIndex;
    public string Yomigana = "";
    public string Kanji = "";
    protected TextLabel? kanjiText;
    public float Size { get; private set; }

    public QuestionLetterWithYomigana(string name = "QuestionLetterWithYomigana") : base(name) { }

    public IReadOnlyList<TextLabel> YomiganaLetters => yomiganaLetters;
    public TextLabel? KanjiText => kanjiText;

    /// <summary>A kanji shown with its reading: the glyph has its own text.</summary>
    public static QuestionLetterWithYomigana WithKanjiText()
    {
        var glyph = new QuestionLetterWithYomigana();
        glyph.kanjiText = glyph.AddChild(new TextLabel("KanjiText") { Color = PlateLooks.LetterColor, Layer = PlateLooks.TextLayer });
        return glyph;
    }

    /// <summary>Reads "kanji,reading" from the group's content.</summary>
    public virtual void Setup(string blank_string, int x_index, int y_index)
    {
        XIndex = x_index;
        YIndex = y_index;
        int comma = blank_string.IndexOf(',');
        Kanji = comma < 0 ? blank_string : blank_string[..comma];
        Yomigana = comma < 0 ? "" : blank_string[(comma + 1)..];
        if (kanjiText != null) kanjiText.Text = Kanji;
        Name = (kanjiText == null ? "QuestionBlank_" : "QuestionKanji_") + Kanji;
    }

    public void SetPosition(Vector2 pos) => LocalPosition2 = pos;

    public virtual void SetSize(float size_to_set)
    {
        Size = size_to_set;
        if (kanjiText != null) kanjiText.FontSize = size_to_set;
    }

    /// <summary>The kanji and its reading in one colour; a glyph without its own text keeps its colours.</summary>
    public void SetTextColor(SKColorF color_to_set)
    {
        if (kanjiText == null) return;
        kanjiText.Color = color_to_set;
        foreach (var letter in yomiganaLetters) letter.Color = color_to_set;
    }

    /// <summary>The reading row just above the glyph, one square character per kana, squeezed to 1.6 glyphs.</summary>
    public void AddYomigana()
    {
        foreach (var letter in yomiganaLetters) letter.Destroy();
        yomiganaLetters.Clear();
        int n = Yomigana.Length;
        if (n == 0) return;
        float rowWidth = yomiganaRowWidthRatio * Size;
        float s = YomiganaLetterSize(Size, n);
        for (int i = 0; i < n; i++)
        {
            var letter = LetterTextTemplate.Instantiate(this);
            letter.Name = "Yomigana_Letter_" + i;
            letter.Text = Yomigana[i].ToString();
            letter.FontSize = s;
            letter.LocalPosition2 = new Vector2(rowWidth / n * (i + 0.5f) - rowWidth / 2, s / 2 + Size / 2);
            yomiganaLetters.Add(letter);
        }
    }

    /// <summary>The side of one reading character over a glyph of the size.</summary>
    public static float YomiganaLetterSize(float glyph_size, int num_letters) =>
        MathF.Min(glyph_size * maxYomiganaSizeRatio, yomiganaRowWidthRatio * glyph_size / num_letters);
}
