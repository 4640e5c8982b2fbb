using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;
using QuillMoor.Progress;

namespace QuillMoor.Pictures;

/// <summary>
/// A grade's picture under its kanji tiles: grey where the grade's kanji are not yet mastered,
/// coloured where they are. The grey picture is made from the coloured one when it is loaded.
/// </summary>
public sealed class GradeCompletionImage : UiRect
{
    public const string PictureFolder = "GradePictures";
    public const int PictureSize = 768;
    public const float ShowDelaySeconds = 0.9f;

    public readonly UiImage ColorImage;
    public readonly UiImage GrayscaleImage;
    public readonly List<UnmaskTile> UnmaskTiles = new();
    public readonly List<KanjiTile> KanjiTiles = new();
    public List<string> kanjiPosList = new();
    public string kanjisJustMastered = "";
    public string kanjisJustHalfMastered = "";
    public int numTileRows;
    readonly UiRect unmaskLayer;
    readonly UiRect tileLayer;
    static readonly Dictionary<Grade, (SKImage? Colour, SKImage? Grey)> sprites = new();

    public GradeCompletionImage() : base("GradeCompletionImage")
    {
        ColorImage = AddChild(new UiImage("ColorImage"));
        GrayscaleImage = AddChild(new UiImage("GrayscaleImage"));
        unmaskLayer = AddChild(new UiRect("UnmaskTiles"));
        unmaskLayer.StretchToParent();
        tileLayer = AddChild(new UiRect("KanjiTiles"));
        tileLayer.StretchToParent();
    }

    /// <summary>
    /// Draws a grade's pictures on a worker thread, ahead of the grade picture dialog: a screen
    /// that may open it (the grade's course selection, a course of the grade) asks as it opens.
    /// </summary>
    public static void Prepare(Grade grade)
    {
        if (grade is < Grade.First or > Grade.Sixth) return;
        lock (sprites)
            if (sprites.ContainsKey(grade)) return;
        _ = Task.Run(() => SpritesOf(grade));
    }

    /// <summary>The coloured and grey pictures of a grade, drawn once.</summary>
    public static (SKImage? Colour, SKImage? Grey) SpritesOf(Grade grade)
    {
        lock (sprites)
        {
            if (sprites.TryGetValue(grade, out var cached)) return cached;
            // Kept here for good, so not among the reward pictures, which go when newer ones come.
            var colour = RewardPictures.Default.DrawPicture($"{PictureFolder}/grade{(int)grade + 1}", PictureSize, PictureSize);
            var pair = (colour, colour == null ? null : RewardPictures.Greyscale(colour));
            sprites[grade] = pair;
            return pair;
        }
    }

    public void Setup(Grade grade, string kanjis_just_mastered, string kanjis_just_half_mastered)
    {
        kanjisJustMastered = kanjis_just_mastered;
        kanjisJustHalfMastered = kanjis_just_half_mastered;
        var letters = KanjiGradeManager.Instance.GetAllLettersInGrade(grade).EnumerateRunes().Select(r => r.ToString()).ToList();
        numTileRows = GradeTileRules.calcNumTileRows(letters.Count);
        kanjiPosList = GradeTileRules.setupKanjiPosList(letters, numTileRows);
        if (grade is >= Grade.First and <= Grade.Sixth)
        {
            var (colour, grey) = SpritesOf(grade);
            ColorImage.Image = colour;
            GrayscaleImage.Image = grey;
        }
        // The same grid again (most grades) keeps its tiles; each is reset below.
        if (KanjiTiles.Count != numTileRows * numTileRows)
        {
            foreach (var tile in UnmaskTiles) tile.Parent?.Destroy();
            foreach (var tile in KanjiTiles) tile.Destroy();
            UnmaskTiles.Clear();
            KanjiTiles.Clear();
            addTiles();
        }
        CancelScheduled("animateChanges");
        foreach (var tile in UnmaskTiles) tile.ColorImage = ColorImage.Image;
        var settings = SettingManager.Instance;
        for (var i = 0; i < kanjiPosList.Count; i++)
        {
            var letter = kanjiPosList[i];
            var unmask = UnmaskTiles[i];
            var tile = KanjiTiles[i];
            unmask.Switch(false);
            tile.SetLetter(letter);
            switch (GradeTileRules.StartState(letter, settings.IsKanjiMastered(letter), settings.IsKanjiHalfMastered(letter), kanjisJustMastered, kanjisJustHalfMastered))
            {
                case TileStartState.Removed:
                    tile.OnWhiteShadeShownHandler = () => unmask.Switch(true);
                    tile.Play("RemoveAll");
                    break;
                case TileStartState.LetterBaseRemoved:
                    tile.Play("RemoveLetterBase");
                    break;
            }
        }
    }

    /// <summary>Tile r × N + c covers column c of row r, rows counted from the bottom.</summary>
    void addTiles()
    {
        var n = numTileRows;
        for (var r = 0; r < n; r++)
            for (var c = 0; c < n; c++)
            {
                var cell = unmaskLayer.AddChild(new UiRect($"Unmask{r * n + c}") { AnchorMin = new Vector2((float)c / n, (float)r / n), AnchorMax = new Vector2((float)(c + 1) / n, (float)(r + 1) / n) });
                UnmaskTiles.Add(cell.AddChild(new UnmaskTile { ColorImage = ColorImage.Image, Source = SKRect.Create((float)c / n, 1 - (float)(r + 1) / n, 1f / n, 1f / n) }));
            }
        for (var r = 0; r < n; r++)
            for (var c = 0; c < n; c++)
                KanjiTiles.Add(tileLayer.AddChild(new KanjiTile { AnchorMin = new Vector2((float)c / n, (float)r / n), AnchorMax = new Vector2((float)(c + 1) / n, (float)(r + 1) / n) }));
    }

    /// <summary>After a moment, the last course's changes: letter bases go, then grey frames.</summary>
    public void OnShown() => Schedule("animateChanges", ShowDelaySeconds, animateChanges);

    void animateChanges()
    {
        foreach (var letter in kanjisJustHalfMastered.EnumerateRunes().Select(r => r.ToString()))
            foreach (var i in positionsOf(letter)) KanjiTiles[i].Play("RemoveLetterBaseWithAnimation");
        foreach (var letter in kanjisJustMastered.EnumerateRunes().Select(r => r.ToString()))
            foreach (var i in positionsOf(letter))
            {
                var unmask = UnmaskTiles[i];
                KanjiTiles[i].OnWhiteShadeShownHandler = () => unmask.Switch(true);
                KanjiTiles[i].Play("RemoveGreyFrameWithAnimation");
            }
    }

    IEnumerable<int> positionsOf(string letter) => Enumerable.Range(0, kanjiPosList.Count).Where(i => kanjiPosList[i] == letter);
}
