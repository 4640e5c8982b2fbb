using System.Globalization;
using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Ink;
using QuillMoor.Looks;
using QuillMoor.Play;
using QuillMoor.Progress;

namespace QuillMoor.Scenes;

/// <summary>
/// One question plate on its own, for looking at the layout: `plate:N` shows sentence N of the
/// question files (the main file, then the additional pack) with its first kanji as the blank, a
/// letter frame resting on every blank; `plate:tN` the training row of that kanji.
/// Right and Left go to the next and previous sentence, Space moves to the next blank, Enter
/// switches to the training row of the kanji, H shows the sentence's explanation.
/// </summary>
public sealed class PlateScene : SceneObject
{
    int index;
    bool training;
    QuestionPlate? plate;
    readonly List<LetterFrame> frames = new();
    List<QuestionEntry> entries = new();

    public PlateScene(int index, bool training) : base("PlateScene")
    {
        this.index = index;
        this.training = training;
    }

    public static void Build(Scene scene) => Build(scene, "0");

    public static void Build(Scene scene, string argument)
    {
        bool training = argument.StartsWith('t');
        if (training) argument = argument[1..];
        if (!int.TryParse(argument, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) || index < 0)
        {
            Log.Error($"No sentence number {argument}; the first sentence is shown instead");
            index = 0;
        }
        scene.Add(new PlateScene(index, training));
    }

    public QuestionPlate? Plate => plate;
    public IReadOnlyList<LetterFrame> Frames => frames;

    protected override void OnCreate()
    {
        AddChild(new SoftBackground
        {
            Layer = -100,
            Blobs =
            [
                new(0.08f, 0.12f, 0.22f, new SKColor(0xFF, 0xCF, 0xB0, 0xA0)),
                new(0.94f, 0.88f, 0.22f, new SKColor(0xC6, 0xE6, 0xFF, 0xA0)),
            ],
        });
        foreach (var name in new[] { QuestionLoader.MainFileName, QuestionLoader.AdditionalFileName })
            entries.AddRange(ResourceLoader.Default.LoadJson<QuestionData>(name)?.Entries ?? new List<QuestionEntry>());
        show();
    }

    /// <summary>The entry as a course of its first kanji shows it, or its training row.</summary>
    QuestionEntry entryToShow()
    {
        if (entries.Count == 0) return new QuestionEntry { ConvertedQuestionString = "" };
        index = Math.Clamp(index, 0, entries.Count - 1);
        var source = entries[index];
        var kanji = firstAskedKanji(source.QuestionString);
        if (training)
            return new QuestionEntry
            {
                ConvertedQuestionString = QuestionLoader.CreateTrainingQuestionString(kanji, QuestionLoader.TrainingLettersThree),
                IsTraininngEntry = true, TrainingKanjiLetter = kanji,
            };
        var grade = KanjiGradeManager.Instance.GetLetterGrade(kanji);
        return new QuestionEntry
        {
            QuestionString = source.QuestionString,
            ProverbExplanation = source.ProverbExplanation,
            ProverbExplanationEn = source.ProverbExplanationEn,
            ConvertedQuestionString = QuestionLoader.ConvertStringForQuestion(source.QuestionString, kanji, grade, KanjiGradeManager.Instance.GetLetterGrade),
        };
    }

    static string firstAskedKanji(string question_string)
    {
        int open = question_string.IndexOf('[');
        return open >= 0 && open + 1 < question_string.Length ? question_string[open + 1].ToString() : "";
    }

    void show()
    {
        plate?.Destroy();
        frames.Clear();
        var camera = Scene?.Camera ?? new Camera();
        var (size, centre) = PlateLooks.Placement(camera.ViewWidth, Camera.ViewHeight);
        plate = AddChild(new QuestionPlate(size));
        plate.LocalPosition2 = centre;
        plate.Setup(entryToShow());
        plate.OnPlateShownHandler = addFrames;
        plate.Appear();
    }

    void addFrames()
    {
        if (plate == null) return;
        for (int i = 0; i < plate.Blanks.Count; i++)
        {
            plate.GetBlankPosAndSizeRelativeToScreen(i, out var centre, out var size);
            var frame = AddChild(new LetterFrame());
            frame.Setup(centre, size, plate.IsTrainingMode);
            frames.Add(frame);
        }
    }

    protected override void OnUpdate()
    {
        if (Scene is not { } scene || plate == null) return;
        var keys = scene.Keyboard;
        if (keys.WasPressed(Key.Right)) { index++; show(); }
        if (keys.WasPressed(Key.Left)) { index = Math.Max(0, index - 1); show(); }
        if (keys.WasPressed(Key.Enter)) { training = !training; show(); }
        if (keys.WasPressed(Key.Space))
        {
            plate.DeEmphasizeCurrentBlank();
            plate.ProceedToNextBlank();
        }
        if (keys.WasPressed(Key.H) && plate.ProberbExplanation.Length > 0) plate.ShowProberbMeaning();
    }
}
