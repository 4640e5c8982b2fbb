/*
 * Supplies question tests with a QuestionLoader that reads two JSON files from a temporary folder
 * in place of the shipped questions. A test passes both file texts to the constructor, often made
 * with FileText, adjusts LastShown, NumTrainingLetters or Params, and then asks Loader for a
 * loader. Dispose removes the folder, so loading has to happen before that.
 */
using QuillMoor.Engine;
using QuillMoor.Play;
using QuillMoor.Progress;

namespace QuillMoor.Tests.Questions;

/// <summary>Two small question files in a temporary resources folder, and a loader over them with stand-in settings.</summary>
sealed class QuestionFiles : IDisposable
{
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("qm-questions-");

    public static readonly Dictionary<string, Grade> Grades = new()
    {
        ["川"] = Grade.First, ["木"] = Grade.First, ["林"] = Grade.First,
        ["海"] = Grade.Second, ["魚"] = Grade.Second,
        ["泳"] = Grade.Third, ["館"] = Grade.Third,
        ["械"] = Grade.Fourth,
        ["延"] = Grade.Sixth,
    };

    /// <summary>
    /// A letter outside the table counts as beyond elementary school; some conversion tests rely on
    /// this with 鯉.
    /// </summary>
    public static Grade GradeOf(string kanji) => Grades.TryGetValue(kanji, out var g) ? g : Grade.OverSeven;

    public Dictionary<string, int> LastShown { get; } = new();
    public string NumTrainingLetters { get; set; } = "TRAINING_LETTERS_FIVE";
    public ParamTable Params { get; } = new();

    /// <summary>
    /// The texts are written unchecked, so a test can pass broken JSON on purpose.
    /// </summary>
    public QuestionFiles(string main_json, string additional_json)
    {
        var folder = Directory.CreateDirectory(Path.Combine(root.FullName, "Questions"));
        File.WriteAllText(Path.Combine(folder.FullName, "question_sentences.json"), main_json);
        File.WriteAllText(Path.Combine(folder.FullName, "question_sentences_additional.json"), additional_json);
    }

    /// <summary>A question file with the given (sentence, picture) pairs.</summary>
    public static string FileText(params (string Sentence, string Image)[] entries) =>
        "{\"Name\":\"test\",\"Entries\":[" + string.Join(",", entries.Select(e => $"{{\"QuestionString\":\"{e.Sentence}\",\"ImageFile\":\"{e.Image}\",\"BgColor\":{{\"R\":1,\"G\":2,\"B\":3}}}}")) + "]}";

    /// <summary>
    /// The lambdas read LastShown and NumTrainingLetters when the loader asks, so changes made
    /// after this call still count. An image not in LastShown has time 0, and the same seed repeats
    /// the same random choices.
    /// </summary>
    public QuestionLoader Loader(int seed = 1) =>
        new(new ResourceLoader(root.FullName), GradeOf, image => LastShown.GetValueOrDefault(image),
            key => key == SettingManager.NUM_TRAINING_LETTERS_KEY ? NumTrainingLetters : "", new RandomSource(seed), Params);

    public static CourseParam Course(string letters, Grade grade = Grade.First) =>
        new(SchoolCategory.Elementary, grade, "NORMAL", letters, 0, 0);

    public void Dispose() => root.Delete(recursive: true);
}
