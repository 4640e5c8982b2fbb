/*
 * Checks the rows of the sentence sources and gathers what it finds as errors and gaps, along with
 * counts for the report. Run with paths reads the sources, passes the rows to the other Run, and
 * then compares the built question and picture files on disk with a fresh build. The other Run
 * checks every row by itself and against earlier rows, then looks at how well all the sentences
 * together cover the kanji of grades 1 to 6. All steps add to one findings list, which Summary and
 * FullReport only read, so call those after Run.
 */
using System.Text;
using QuillMoor.Play;
using QuillMoor.Progress;

namespace QuillMoor.ContentChecker;

/// <summary>Every check over the sentence sources, and the figures of the report.</summary>
public sealed class ContentCheck
{
    public const string ReportFileName = "content_check.txt";
    /// <summary>
    /// Applies to the plain string, not to the marked row: 26 characters pass, 27 are an error.
    /// </summary>
    const int maxSentenceLength = 26;
    const int minSentencesPerKanji = 2;

    readonly KanjiFacts facts;
    readonly List<Finding> findings = new();

    public IReadOnlyList<Finding> Findings => findings;
    /// <summary>
    /// Filtered anew on each use, so findings added later are included.
    /// </summary>
    public IEnumerable<Finding> Errors => findings.Where(f => f.Severity == Severity.Error);
    public IEnumerable<Finding> Gaps => findings.Where(f => f.Severity == Severity.Gap);
    public int UnconfirmedReadings { get; private set; }
    public int CardHiddenReadings { get; private set; }
    public List<string> KanjiBelowTwoSentences { get; } = new();
    /// <summary>
    /// Maps a kanji to the readings no sentence asks. Kanji with nothing unused get no entry, so
    /// the Count is a number of kanji. It stays empty without the elementary reading table.
    /// </summary>
    public Dictionary<string, List<string>> UnusedReadings { get; } = new();
    /// <summary>Sentences per grade of their question kanji: main file, additional file.</summary>
    public int[,] SentencesPerGrade { get; } = new int[8, 2];
    public string UsageReport { get; private set; } = "";

    /// <summary>
    /// Private, so an instance comes only from Run and has been through the row and coverage
    /// checks.
    /// </summary>
    ContentCheck(KanjiFacts facts) => this.facts = facts;

    /// <summary>Checks the given rows (grade files' rows first, then the proverb file's).</summary>
    public static ContentCheck Run(KanjiFacts facts, IReadOnlyList<SentenceRow> main_rows, IReadOnlyList<SentenceRow> additional_rows)
    {
        var check = new ContentCheck(facts);
        // Main rows go first, so a sentence or picture name found in both sources is reported on
        // the additional row and points back to the main one.
        check.checkRows(main_rows.Concat(additional_rows).ToList());
        check.checkCoverage(main_rows.Select(r => r.QuestionString).ToList(), additional_rows.Select(r => r.QuestionString).ToList());
        return check;
    }

    /// <summary>Reads the sources of a repository, checks them and compares the committed question files with a fresh build.</summary>
    public static ContentCheck Run(ContentPaths paths)
    {
        // Reading happens before the check object exists, so its findings wait in their own list.
        var sourceFindings = new List<Finding>();
        var main = SentenceSources.Read(paths.SentencesFolder, false, sourceFindings);
        var additional = SentenceSources.Read(paths.SentencesFolder, true, sourceFindings);
        var check = Run(KanjiFacts.Load(paths), main, additional);
        // Put at the front so that problems in reading the sources come before the row findings
        // they may have caused.
        check.findings.InsertRange(0, sourceFindings);
        check.compareBuilt(paths.MainQuestionFile, QuestionFileBuilder.BuildText(QuestionFileBuilder.MainName, main));
        check.compareBuilt(paths.AdditionalQuestionFile, QuestionFileBuilder.BuildText(QuestionFileBuilder.AdditionalName, additional));
        // The picture steps write straight into the same findings list, and the rows made here
        // feed both the check and the file comparison below.
        var pictureRows = PictureBuild.Rows(paths, check.findings);
        PictureBuild.Check(paths, pictureRows, check.findings);
        foreach (var (relative, text) in PictureBuild.BuildFiles(paths, pictureRows))
            check.compareBuilt(Path.Combine(paths.ResourcesFolder, relative), text, "pictures");
        return check;
    }

    /// <summary>
    /// Takes the row so that each error carries its place in the sources; gap takes free text,
    /// because coverage findings belong to a grade or a table and not to a row.
    /// </summary>
    void error(SentenceRow row, string message) => findings.Add(new Finding(Severity.Error, row.Where, message));

    void gap(string where, string message) => findings.Add(new Finding(Severity.Gap, where, message));

    /// <summary>
    /// The texts must match exactly, so a difference in line endings alone is reported too. The
    /// command is only named in the message; nothing is rebuilt here.
    /// </summary>
    void compareBuilt(string path, string built, string command = "build")
    {
        var name = Path.GetFileName(path);
        if (!File.Exists(path)) findings.Add(new Finding(Severity.Error, name, $"not built yet; run the {command} command"));
        else if (File.ReadAllText(path) != built) findings.Add(new Finding(Severity.Error, name, $"differs from the sentence sources; run the {command} command"));
    }

    void checkRows(List<SentenceRow> rows)
    {
        // Both maps keep the first row that used a key. If three rows share a picture name, the
        // second and the third both point to the first.
        var images = new Dictionary<string, SentenceRow>();
        var sentences = new Dictionary<string, SentenceRow>();
        foreach (var row in rows)
        {
            if (images.TryGetValue(row.ImageFile, out var first)) error(row, $"picture name {row.ImageFile} is already used at {first.Where}");
            else images[row.ImageFile] = row;
            if (sentences.TryGetValue(row.QuestionString, out var same)) error(row, $"the same sentence is already at {same.Where}");
            else sentences[row.QuestionString] = row;
            checkRow(row);
        }
    }

    void checkRow(SentenceRow row)
    {
        // 0 means the proverbs file; a positive number is the grade of an everyday file. The
        // checks below choose their rules by this.
        var fileGrade = SentenceSources.GradeOfFile(row.File);
        if (QuestionFileBuilder.ParseColor(row.BgColor) == null) error(row, $"colour \"{row.BgColor}\" is not #RRGGBB");
        // Done before the sentence is parsed, so the explanation is still checked when bad markup
        // ends this method early.
        checkExplanation(row, fileGrade);

        var sentence = MarkedSentence.Parse(row.QuestionString);
        foreach (var message in sentence.Errors) error(row, message);
        // Square brackets mark the asked kanji; groups in round brackets only give a reading.
        var questions = sentence.Groups.Where(g => g.Bracket == '[').ToList();
        if (questions.Count != 1)
        {
            error(row, questions.Count == 0 ? "no question kanji [K,R]" : "more than one [K,R] group; a sentence asks one kanji, the others are (K,R)");
            // Without exactly one asked kanji there is no grade or picture name to check against,
            // so the rest is skipped and the row is left out of the grade figures.
            return;
        }
        var kanji = questions[0].Kanji;
        var kanjiGrade = facts.GradeOf(kanji);
        if (!QuestionLoader.IsQuestionFor(row.QuestionString, kanji)) error(row, $"the first {kanji} of the sentence must be the [{kanji},…] group");
        // A grade file takes only kanji of its own grade, while proverbs may ask any kanji up to
        // grade 6.
        if (fileGrade > 0 && kanjiGrade != fileGrade) error(row, $"question kanji {kanji} is taught in grade {kanjiGrade}, not in grade {fileGrade}");
        if (fileGrade == 0 && kanjiGrade > 6) error(row, $"question kanji {kanji} is not taught in elementary school");
        checkImageName(row, kanji, fileGrade);
        // The steps below convert the marked text, so a row with markup errors stops here. It is
        // not counted in the grade figures either.
        if (sentence.Errors.Count > 0) return;

        // A kanji above grade 6 has already been reported as an error; it is counted with grade 6,
        // the last row Summary prints.
        var grade = Math.Min(kanjiGrade, 6);
        // Column 0 is the main file and column 1 the additional one.
        SentencesPerGrade[grade, fileGrade == 0 ? 1 : 0]++;
        var length = QuestionLoader.ConvertToPlainString(row.QuestionString, Grade.OverSeven, true, 0, facts.LetterGrade).Length;
        if (length > maxSentenceLength) error(row, $"{length} characters; keep sentences to {maxSentenceLength} at most");
        // The plate text depends on the grade, so the fit is tested on the sentence as converted
        // for the asked kanji's own grade.
        var converted = QuestionLoader.ConvertStringForQuestion(row.QuestionString, kanji, ParamTable.IntToGrade(grade), facts.LetterGrade);
        if (PlateLineCutter.Cut(converted).Overflow) error(row, $"does not fit the plate's three lines in grade {grade}: {converted}");
        checkReadings(row, sentence);
    }

    void checkImageName(SentenceRow row, string kanji, int file_grade)
    {
        // The middle part is the kanji's character code in four lower-case hex digits: 一 is
        // U+4E00, so grade 1 expects g1_4e00_ and a proverb kw_4e00_, each followed by a number.
        var prefix = (file_grade == 0 ? "kw_" : $"g{file_grade}_") + ((int)kanji[0]).ToString("x4") + "_";
        // A wrong prefix leaves this empty, so it ends in the same error as a missing number.
        var number = row.ImageFile.StartsWith(prefix, StringComparison.Ordinal) ? row.ImageFile[prefix.Length..] : "";
        if (number.Length == 0 || !number.All(char.IsAsciiDigit)) error(row, $"picture name {row.ImageFile} should be {prefix}<number>");
    }

    void checkExplanation(SentenceRow row, int file_grade)
    {
        var text = row.ProverbExplanation;
        // In a grade file both explanations must be empty, and none of the proverb rules apply.
        if (file_grade > 0)
        {
            if (text.Length > 0 || row.ProverbExplanationEn.Length > 0) error(row, "explanations belong to proverbs.tsv only");
            return;
        }
        if (text.Length == 0) error(row, "a proverb needs its explanation");
        // English readers get a sentence of plain English: no kana or kanji, no markup.
        if (row.ProverbExplanationEn.Length == 0) error(row, "a proverb needs its English explanation (the sixth column)");
        else if (row.ProverbExplanationEn.Any(c => c > '~' || c is '[' or ']' or '{' or '}' or '<' or '>')) error(row, "the English explanation is plain English text");
        // Distinct reports a bad character once, however often it occurs.
        foreach (var c in text.Distinct())
        {
            // The tests form a chain, so a character gives at most one error. 々 skips the grade
            // test because it only repeats the kanji before it.
            if (c is '[' or ']' or '(' or ')' or '{' or '}' or '<' or '>') error(row, $"explanation is plain text; \"{c}\" found");
            else if (Kana.IsLatinLetter(c) || Kana.IsDigit(c)) error(row, $"explanation holds \"{c}\"; write it in kana or kanji");
            else if (Kana.IsKanji(c) && c != '々' && facts.GradeOf(c.ToString()) > 2) error(row, $"explanation kanji {c} is beyond grade 2");
        }
    }

    /// <summary>
    /// The asked reading must be one the kanji's card shows (its elementary readings, as the game
    /// lists them): a sentence should not teach a reading the card hides (羽毛 う beside a card of はね).
    /// </summary>
    void checkCardReading(SentenceRow row, MarkedSentence sentence)
    {
        // Without the table there is no card to compare with, and without an asked group there is
        // nothing to look up.
        if (!facts.HasElementaryTable || sentence.QuestionGroup is not { } asked) return;
        var shown = facts.ElementaryOf(asked.Kanji);
        // Puts the card's readings into the dictionary's form so the same plausibility rule serves
        // both; the hyphen in a kun reading becomes a dot, as in た-べる to た.べる.
        var card = new KanjiFacts.DictionaryReadings(readingsOf(shown.On), readingsOf(shown.Kun).Select(k => k.Replace('-', '.')).ToList());
        // The sound before a group and its place in a compound are looked up by the group's
        // position in the sentence.
        var index = sentence.Groups.IndexOf(asked);
        if (ReadingRules.IsPlausible(asked.Reading, card, sentence.SoundBefore[index], sentence.IsInCompound(index))) return;
        CardHiddenReadings++;
        error(row, $"{asked.Kanji} is asked as {asked.Reading}, which its card does not show (on {shown.On}, kun {shown.Kun}): ask a shown reading");
    }

    /// <summary>
    /// A lone "-" means the card shows no reading of that kind. "イチ, イツ" gives two trimmed entries,
    /// and empty ones are dropped.
    /// </summary>
    static List<string> readingsOf(string shown) =>
        shown == "-" ? [] : shown.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToList();

    void checkReadings(SentenceRow row, MarkedSentence sentence)
    {
        checkCardReading(row, sentence);
        for (var i = 0; i < sentence.Groups.Count; i++)
        {
            // In 人々 the second group is looked up with the readings of 人. A 々 that opens the
            // sentence's groups has nothing before it and is looked up as itself.
            var group = sentence.Groups[i];
            // 々 repeats the kanji before it, so it reads like that kanji.
            var kanji = group.Kanji == "々" && i > 0 ? sentence.Groups[i - 1].Kanji : group.Kanji;
            // Null means the dictionary lacks the kanji. Such a reading is also unconfirmed, and
            // the message says why.
            var readings = facts.ReadingsOf(kanji);
            if (readings != null && ReadingRules.IsPlausible(group.Reading, readings, sentence.SoundBefore[i], sentence.IsInCompound(i))) continue;
            // An unconfirmed reading is a gap and not an error: the rule could not derive it, but
            // it may still be right.
            UnconfirmedReadings++;
            gap(row.Where, $"reading {group.Kanji}={group.Reading} to confirm" + (readings == null ? " (kanji not in the dictionary)" : ""));
        }
    }

    void checkCoverage(List<string> main, List<string> additional)
    {
        var counter = new KanjiUsageCounter(facts, main, additional);
        UsageReport = counter.BuildReport();
        // Reported once here rather than for every kanji in the loop.
        if (!facts.HasElementaryTable) gap("kanji_yomigana.json", "the reading table is not there yet; reading coverage is not checked");
        for (var grade = 1; grade <= 6; grade++)
        {
            foreach (var kanji in facts.LettersInGrade(grade))
            {
                // Both sources count together, so one everyday sentence and one proverb are
                // enough.
                var count = main.Concat(additional).Count(s => QuestionLoader.IsQuestionFor(s, kanji));
                if (count < minSentencesPerKanji)
                {
                    // Every kanji has its two sentences now; losing one is a fault, not work still to do.
                    KanjiBelowTwoSentences.Add(kanji);
                    findings.Add(new Finding(Severity.Error, $"grade {grade}", $"{kanji} is asked by {count} sentence(s); it needs {minSentencesPerKanji}"));
                }
                // Comes after the sentence count, so that check runs even without the reading
                // table.
                if (!facts.HasElementaryTable) continue;
                var unused = counter.UnusedReadings(kanji);
                if (unused.Count == 0) continue;
                UnusedReadings[kanji] = unused;
                gap($"grade {grade}", $"{kanji}: no sentence asks it with the reading {string.Join(", ", unused)}");
            }
        }
    }

    /// <summary>The figures, then every error, then every gap.</summary>
    public string Summary()
    {
        var text = new StringBuilder();
        text.Append("Sentences per grade of the question kanji (everyday + proverbs):\n");
        for (var grade = 1; grade <= 6; grade++)
            text.Append($"  grade {grade}: {SentencesPerGrade[grade, 0]} + {SentencesPerGrade[grade, 1]}\n");
        text.Append($"Kanji asked by fewer than {minSentencesPerKanji} sentences: {KanjiBelowTwoSentences.Count}\n");
        // Without the table UnusedReadings is empty and would print as 0, which would look like
        // full coverage, so the line says it was not checked.
        text.Append(facts.HasElementaryTable
            ? $"Kanji whose elementary readings are not all used: {UnusedReadings.Count}\n"
            : "Kanji whose elementary readings are not all used: not checked (no reading table)\n");
        text.Append($"Readings the checker could not confirm: {UnconfirmedReadings}\n");
        text.Append($"Sentences asking a reading their kanji's card does not show: {CardHiddenReadings}\n");
        text.Append($"Errors: {Errors.Count()}, gaps: {Gaps.Count()}\n");
        return text.ToString();
    }

    public string FullReport()
    {
        var text = new StringBuilder(Summary());
        // Within each group the findings keep the order in which they were added.
        foreach (var finding in Errors.Concat(Gaps)) text.Append(finding).Append('\n');
        return text.ToString();
    }
}
