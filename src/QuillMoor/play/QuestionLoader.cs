using System.Text;
using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.Play;

/// <summary>
/// Reads the two question files, picks one sentence per letter of a course, rewrites it for the
/// course's grade and walks the play loop through the resulting list.
/// </summary>
public sealed class QuestionLoader
{
    public const string MainFileName = "Questions/question_sentences";
    public const string AdditionalFileName = "Questions/question_sentences_additional";
    public const string TrainingImageFile = "cow_with_long_neck";
    public const string TrainingLettersThree = "TRAINING_LETTERS_THREE";
    public const string NoQuestionMessage = "No question found for lettter:";
    public const string CommaErrorMessage = "Comma index error.input_string:";
    public const string ClosingBracketErrorMessage = "Format error: closing parenthesis found without corresponding opening parenthesis.";
    public const string OpeningBracketErrorMessage = "Format error: opening parenthesis found without corresponding closing parenthesis.";
    const string breakString = "<br>";
    const string breakGroup = "br";

    readonly ResourceLoader resources;
    readonly Func<string, Grade> letterGrade;
    readonly Func<string, int> lastDisplayedTime;
    readonly Func<string, string> settingValue;
    readonly IRandomSource random;
    readonly ParamTable paramTable;
    List<QuestionEntry> allQuestionEntries = new();

    public List<QuestionEntry> ActiveEntries { get; private set; } = new();
    public int CurrentQuestionIndex { get; private set; }

    /// <summary>The scene's loader: the game's resources, the grade table, the settings store and shared randomness.</summary>
    public QuestionLoader()
        : this(ResourceLoader.Default, kanji => KanjiGradeManager.Instance.GetLetterGrade(kanji), image => SettingManager.Instance.GetLastDisplayedTime(image),
            key => SettingManager.Instance.GetValue(key), RandomSource.Shared)
    {
    }

    /// <param name="letterGrade">A kanji's own grade (OverSeven when it is not taught).</param>
    /// <param name="lastDisplayedTime">When a reward picture was last shown, Unix seconds, 0 for never.</param>
    /// <param name="settingValue">The value of a setting by key.</param>
    public QuestionLoader(ResourceLoader resources, Func<string, Grade> letterGrade, Func<string, int> lastDisplayedTime,
        Func<string, string> settingValue, IRandomSource random, ParamTable? paramTable = null)
    {
        this.paramTable = paramTable ?? ParamTable.Instance;
        this.resources = resources;
        this.letterGrade = letterGrade;
        this.lastDisplayedTime = lastDisplayedTime;
        this.settingValue = settingValue;
        this.random = random;
    }

    /// <summary>One question per letter of the course, converted for its grade, in random order.</summary>
    public void LoadSingleQuestionList(CourseParam param)
    {
        loadQuestionData();
        ActiveEntries = new List<QuestionEntry>();
        foreach (var letter in Letters(param.QuestionLetters))
        {
            var chosen = getQuestionEntry(letter);
            // A letter without a sentence is still written: it becomes a row of blanks.
            ActiveEntries.Add(chosen == null ? createTrainingEntry(letter) : new QuestionEntry
            {
                QuestionString = chosen.QuestionString,
                ImageFile = chosen.ImageFile,
                ProverbExplanation = chosen.ProverbExplanation,
                ProverbExplanationEn = chosen.ProverbExplanationEn,
                BgColor = chosen.BgColor,
                IsAdditionalPack = chosen.IsAdditionalPack,
                LastDisplayedTime = chosen.LastDisplayedTime,
                ConvertedQuestionString = convertStringForQuestion(chosen.QuestionString, letter, param.Grade),
            });
        }
        if (!paramTable.IsOverwriteQuestionLetterMode) ActiveEntries = shuffled(ActiveEntries);
    }

    /// <summary>Every sentence that asks any of the letters, letter by letter, in file order; the shared entries themselves.</summary>
    public void LoadAllQuestionList(CourseParam param)
    {
        loadQuestionData();
        ActiveEntries = new List<QuestionEntry>();
        foreach (var letter in Letters(param.QuestionLetters))
            ActiveEntries.AddRange(allQuestionEntries.Where(e => IsQuestionFor(e.QuestionString, letter)));
    }

    /// <summary>The question being played, or null when the course has none.</summary>
    public QuestionEntry? GetCurrentQuestion() =>
        CurrentQuestionIndex < ActiveEntries.Count ? ActiveEntries[CurrentQuestionIndex] : null;

    public void ProceedToNextQuestion()
    {
        if (CurrentQuestionIndex + 1 < ActiveEntries.Count) CurrentQuestionIndex++;
    }

    public bool IsCurrentQuestionTheLast() => ActiveEntries.Count == CurrentQuestionIndex + 1;

    /// <summary>One training question per character, each inserted right after the current question.</summary>
    public void InsertTrainingQuestionsToNext(string kanji_letters_to_train)
    {
        var position = Math.Min(CurrentQuestionIndex + 1, ActiveEntries.Count);
        foreach (var letter in Letters(kanji_letters_to_train))
        {
            var training = createTrainingEntry(letter);
            training.IsExtraTraining = true;
            ActiveEntries.Insert(position, training);
        }
    }

    /// <summary>Which of the course's own questions is being played (from 1) and how many it has; practice inserted after a miss counts as the question it follows.</summary>
    public (int Number, int Count) Progress =>
        (ActiveEntries.Take(Math.Min(CurrentQuestionIndex + 1, ActiveEntries.Count)).Count(e => !e.IsExtraTraining), ActiveEntries.Count(e => !e.IsExtraTraining));

    /// <summary>The sentence as plain text for a grade, by the scene's grade table.</summary>
    public static string ConvertToPlainString(string question_string, Grade target_grade, bool do_br_removal, int max_grade_diff_to_show_kanji) =>
        ConvertToPlainString(question_string, target_grade, do_br_removal, max_grade_diff_to_show_kanji, KanjiGradeManager.Instance.GetLetterGrade);

    /// <summary>Every group, whatever its letter, shown as the grade allows: kanji, kanji with reading, or reading alone.</summary>
    public static string ConvertToPlainString(string question_string, Grade target_grade, bool do_br_removal, int max_grade_diff_to_show_kanji,
        Func<string, Grade> letterGrade)
    {
        var plain = rewriteGroups(question_string, "[({", "])}",
            content => parseKanjiStringToFitGrade(content, target_grade, max_grade_diff_to_show_kanji, letterGrade));
        return do_br_removal ? plain.Replace(breakString, "", StringComparison.Ordinal) : plain;
    }

    /// <summary>The sentence for a course: groups of the asked letters become blanks, the others fit the grade.</summary>
    public static string ConvertStringForQuestion(string question_string, string question_letters, Grade grade, Func<string, Grade> letterGrade) =>
        rewriteGroups(question_string, "[(", "])", content =>
        {
            var letter = getKanjiLetter(content);
            return letter.Length > 0 && question_letters.Contains(letter, StringComparison.Ordinal)
                ? "[" + content + "]"
                : parseKanjiStringToFitGrade(content, grade, 1, letterGrade);
        });

    /// <summary>True when the first occurrence of the letter directly follows "[".</summary>
    public static bool IsQuestionFor(string question_string, string kanji_letter)
    {
        var index = question_string.IndexOf(kanji_letter, StringComparison.Ordinal);
        return index > 0 && question_string[index - 1] == '[';
    }

    /// <summary>The training row for a letter: an empty first line, then three or five blanks without reading.</summary>
    public static string CreateTrainingQuestionString(string kanji_letter, string num_training_letters_setting)
    {
        var count = num_training_letters_setting == TrainingLettersThree ? 3 : 5;
        var builder = new StringBuilder(breakString);
        for (var i = 0; i < count; i++) builder.Append('[').Append(kanji_letter).Append(",]");
        return builder.ToString();
    }

    void loadQuestionData()
    {
        allQuestionEntries = new List<QuestionEntry>();
        CurrentQuestionIndex = 0;
        addEntriesFromFile(MainFileName, false);
        addEntriesFromFile(AdditionalFileName, true);
    }

    void addEntriesFromFile(string file_name, bool is_additional_pack)
    {
        var data = resources.LoadJson<QuestionData>(file_name);
        if (data?.Entries == null) return;
        foreach (var entry in data.Entries)
        {
            if (entry == null) continue;
            // An explicit null in the file reads as the empty value.
            entry.QuestionString ??= "";
            entry.ConvertedQuestionString ??= "";
            entry.ImageFile ??= "";
            entry.ProverbExplanation ??= "";
            entry.ProverbExplanationEn ??= "";
            entry.BgColor ??= new RgbColor();
            entry.TrainingKanjiLetter ??= "";
            entry.IsAdditionalPack = is_additional_pack;
            allQuestionEntries.Add(entry);
        }
    }

    QuestionEntry? getQuestionEntry(string kanji_letter)
    {
        var candidates = allQuestionEntries.Where(e => IsQuestionFor(e.QuestionString, kanji_letter)).ToList();
        if (candidates.Count == 0)
        {
            Log.Error(NoQuestionMessage + kanji_letter);
            return null;
        }
        foreach (var candidate in candidates) candidate.LastDisplayedTime = lastDisplayedTime(candidate.ImageFile);
        // Shuffle first so that the stable sort breaks ties at random.
        return shuffled(candidates).OrderBy(e => e.LastDisplayedTime).First();
    }

    string convertStringForQuestion(string question_string, string question_letters, Grade grade) =>
        ConvertStringForQuestion(question_string, question_letters, grade, letterGrade);

    QuestionEntry createTrainingEntry(string kanji_letter) => new()
    {
        ConvertedQuestionString = createTrainingQuestionString(kanji_letter),
        ImageFile = TrainingImageFile,
        BgColor = new RgbColor(0, 0, 0),
        IsTraininngEntry = true,
        TrainingKanjiLetter = kanji_letter,
    };

    string createTrainingQuestionString(string kanji_letter) =>
        CreateTrainingQuestionString(kanji_letter, settingValue(SettingManager.NUM_TRAINING_LETTERS_KEY));

    List<QuestionEntry> shuffled(List<QuestionEntry> entries)
    {
        var keys = entries.Select(_ => random.NextFloat()).ToArray();
        return entries.Select((entry, i) => (entry, key: keys[i])).OrderBy(p => p.key).Select(p => p.entry).ToList();
    }

    static string getKanjiLetter(string input_string)
    {
        if (input_string == breakGroup) return "";
        var comma = input_string.IndexOf(',');
        if (comma != 1) Log.Error(CommaErrorMessage + input_string);
        return comma < 0 ? input_string : input_string[..comma];
    }

    static string parseKanjiStringToFitGrade(string input_string, Grade target_grade, int max_grade_diff_to_show_kanji, Func<string, Grade> letterGrade)
    {
        if (input_string == breakGroup) return "";
        var comma = input_string.IndexOf(',');
        var kanji = comma < 0 ? input_string : input_string[..comma];
        var reading = comma < 0 ? "" : input_string[(comma + 1)..];
        var kanjiGrade = ParamTable.GradeToInt(letterGrade(kanji));
        var targetGrade = ParamTable.GradeToInt(target_grade);
        if (targetGrade >= kanjiGrade) return kanji;
        if (kanjiGrade - targetGrade > max_grade_diff_to_show_kanji) return reading;
        return "{" + kanji + "," + reading + "}";
    }

    /// <summary>
    /// Replaces every bracketed group by what <paramref name="rewrite"/> makes of its content.
    /// A closer outside any group, or an opener that is never closed, is logged and kept as text.
    /// </summary>
    static string rewriteGroups(string text, string openers, string closers, Func<string, string> rewrite)
    {
        var output = new StringBuilder();
        var rest = text;
        var strayCloser = false;
        while (true)
        {
            var open = rest.IndexOfAny(openers.ToCharArray());
            if (open < 0) break;
            var close = rest.IndexOfAny(closers.ToCharArray(), open + 1);
            if (close < 0)
            {
                Log.Error(OpeningBracketErrorMessage);
                break;
            }
            var before = rest[..open];
            strayCloser |= before.IndexOfAny(closers.ToCharArray()) >= 0;
            output.Append(before).Append(rewrite(rest[(open + 1)..close]));
            rest = rest[(close + 1)..];
        }
        if (strayCloser || rest.IndexOfAny(closers.ToCharArray()) >= 0) Log.Error(ClosingBracketErrorMessage);
        return output.Append(rest).ToString();
    }

    static IEnumerable<string> Letters(string letters) => (letters ?? "").Select(c => c.ToString());
}
