/*
 * Checks how QuestionLoader picks a sentence for each letter of a course, converts its bracket
 * notation for the grade, orders the questions and walks through them. Most loading tests set up a
 * QuestionFiles folder, load a course, and read the outcome from ActiveEntries or
 * GetCurrentQuestion; the text rules are tested directly through the static methods. The questions
 * are shuffled by a seeded random source, so tests that need a fixed order set
 * IsOverwriteQuestionLetterMode before loading, and others look entries up by image name. Several
 * tests provoke errors in the log, hence the collection that runs apart.
 */
using QuillMoor.Engine;
using QuillMoor.Play;
using QuillMoor.Progress;

namespace QuillMoor.Tests.Questions;

[Collection(LoggingTestsCollection.Name)]
public class QuestionLoaderTests
{
    /// <summary>
    /// Puts the sentences into the main file and leaves the additional file with an empty list.
    /// </summary>
    static QuestionFiles files(params (string, string)[] main) => new(QuestionFiles.FileText(main), QuestionFiles.FileText());

    /// <summary>
    /// A c of -1 means there is no third sentence. With 0 the third sentence exists but has no
    /// entry in LastShown, so its time is 0 and it beats both 100 and 50.
    /// </summary>
    [Theory]
    [InlineData(100, 50, -1, "b")]
    [InlineData(100, 50, 0, "c")]
    [InlineData(50, 100, -1, "a")]
    public void TheSentenceShownLongestAgoIsChosen(int a, int b, int c, string expected)
    {
        var sentences = new List<(string, string)> { ("[川,かわ]の(魚,さかな)", "a"), ("[川,かわ]であそぶ", "b") };
        if (c >= 0) sentences.Add(("[川,かわ]はながい", "c"));
        using var q = files([.. sentences]);
        q.LastShown["a"] = a;
        q.LastShown["b"] = b;
        var loader = q.Loader();
        loader.LoadSingleQuestionList(QuestionFiles.Course("川"));
        var chosen = loader.GetCurrentQuestion()!;
        Assert.Equal(expected, chosen.ImageFile);
        // The chosen copy carries the time it was picked by, the smallest of those on offer.
        Assert.Equal(c >= 0 ? 0 : Math.Min(a, b), chosen.LastDisplayedTime);
    }

    [Fact]
    public void TiesAreBrokenAtRandom()
    {
        // a and b both ask for 川 and were never shown, so they tie; c asks only for 木 and must not
        // turn up.
        using var q = files(("[川,かわ]の(魚,さかな)", "a"), ("[川,かわ]であそぶ", "b"), ("[木,き]のは", "c"));
        var chosen = Enumerable.Range(0, 40).Select(seed =>
        {
            var loader = q.Loader(seed);
            loader.LoadSingleQuestionList(QuestionFiles.Course("川"));
            return loader.GetCurrentQuestion()!.ImageFile;
        }).ToHashSet();
        // Over forty seeds both tied sentences have to appear, which a loader that takes the first
        // match would fail.
        Assert.Equal(["a", "b"], chosen.Order());
    }

    /// <summary>
    /// The first place where the kanji stands must come right after a square bracket. The round
    /// bracket in "(魚,さかな)の[川,かわ]" does no harm, since it holds another kanji. An empty sentence
    /// answers false.
    /// </summary>
    [Theory]
    [InlineData("[川,かわ]の(川,かわ)", "川", true)]
    [InlineData("(魚,さかな)の[川,かわ]", "川", true)]
    [InlineData("川と[川,かわ]", "川", false)]        // only the first occurrence counts
    [InlineData("(川,かわ)と[川,かわ]", "川", false)]
    [InlineData("[海,うみ]と(川,かわ)", "川", false)]
    [InlineData("川", "川", false)]
    [InlineData("", "川", false)]
    public void ASentenceAsksTheKanjiOfItsFirstOccurrenceAfterASquareBracket(string sentence, string kanji, bool expected) =>
        Assert.Equal(expected, QuestionLoader.IsQuestionFor(sentence, kanji));

    /// <summary>
    /// Square brackets mark what the player writes, and a round group with one of the asked letters
    /// becomes square too. Other round groups depend on the grade of their kanji: up to the course
    /// grade it stands plain, one grade above it gets curly brackets with its reading, further
    /// above only the kana remain. In a second-grade course 川 stays, 泳 becomes {泳,およ} and 械 becomes
    /// かい. The mark (br) vanishes, while &lt;br&gt; is kept.
    /// </summary>
    [Theory]
    // A second-grade course: first grade plain, third with its reading, fourth and beyond in kana.
    [InlineData("[海,うみ]で(川,かわ)と(泳,およ)ぐ(械,かい)", "海", Grade.Second, "[海,うみ]で川と{泳,およ}ぐかい")]
    [InlineData("[川,かわ]の(川,かわ)", "川", Grade.First, "[川,かわ]の[川,かわ]")]
    [InlineData("(木,き)と[林,はやし]", "木林", Grade.First, "[木,き]と[林,はやし]")]
    // Kanji outside the table count as beyond elementary school: kana up to the fifth grade, reading shown in the sixth.
    [InlineData("[川,かわ]の(鯉,こい)", "川", Grade.Fifth, "[川,かわ]のこい")]
    [InlineData("[川,かわ]の(鯉,こい)", "川", Grade.Sixth, "[川,かわ]の{鯉,こい}")]
    [InlineData("[延,の]びる(館,かん)", "延", Grade.First, "[延,の]びるかん")]
    [InlineData("[川,かわ]<br>(魚,さかな)(br)", "川", Grade.Second, "[川,かわ]<br>魚")]
    public void SentencesAreConvertedForTheCourse(string sentence, string letters, Grade grade, string expected) =>
        Assert.Equal(expected, QuestionLoader.ConvertStringForQuestion(sentence, letters, grade, QuestionFiles.GradeOf));

    /// <summary>
    /// max_diff is how many grades above the given one still show the kanji with its reading. For
    /// the first grade and a max_diff of 1, 魚 from the second grade becomes {魚,さかな}, while 泳 from
    /// the third is two above and becomes およ. With 0 both turn into kana.
    /// </summary>
    [Theory]
    [InlineData("[川,かわ]の<br>(魚,さかな)", Grade.OverSeven, false, 0, "川の<br>魚")]
    [InlineData("[川,かわ]の<br>(魚,さかな)", Grade.OverSeven, true, 0, "川の魚")]
    [InlineData("[川,かわ]の<br>{泳,およ}ぐ(魚,さかな)", Grade.First, true, 0, "川のおよぐさかな")]
    [InlineData("[川,かわ]の{泳,およ}ぐ(魚,さかな)", Grade.First, true, 1, "川のおよぐ{魚,さかな}")]
    [InlineData("[木,][木,][木,]", Grade.OverSeven, false, 0, "木木木")]
    public void PlainTextTurnsEveryGroupIntoWhatTheGradeShows(string sentence, Grade grade, bool remove_breaks, int max_diff, string expected) =>
        Assert.Equal(expected, QuestionLoader.ConvertToPlainString(sentence, grade, remove_breaks, max_diff, QuestionFiles.GradeOf));

    /// <summary>
    /// A group without a comma keeps its whole content, a group with two kanji before the comma
    /// keeps both, and a bracket without its partner stays in the text as it is.
    /// </summary>
    [Theory]
    [InlineData("(川かわ)です", QuestionLoader.CommaErrorMessage + "川かわ", "川かわです")]
    [InlineData("(川川,かわ)です", QuestionLoader.CommaErrorMessage + "川川,かわ", "川川です")]
    [InlineData("[川,かわ]です)", QuestionLoader.ClosingBracketErrorMessage, "川です)")]
    [InlineData("]の[川,かわ]", QuestionLoader.ClosingBracketErrorMessage, "]の川")]
    [InlineData("[川,かわ]の(魚,さかな", QuestionLoader.OpeningBracketErrorMessage, "川の(魚,さかな")]
    public void FormatErrorsAreLoggedAndTheTextGoesOn(string sentence, string logged, string plain)
    {
        using var log = new LogCapture();
        Assert.Equal(plain, QuestionLoader.ConvertToPlainString(sentence, Grade.OverSeven, false, 0, QuestionFiles.GradeOf));
        // The result is not looked at; the call only has to get through the malformed sentence
        // without throwing.
        QuestionLoader.ConvertStringForQuestion(sentence, "川", Grade.Sixth, QuestionFiles.GradeOf);
        Assert.Contains(logged, log.Messages);
    }

    /// <summary>
    /// An unset choice gives five blanks. The row opens with a break, which leaves its first line
    /// empty, and each blank is a group without a reading.
    /// </summary>
    [Theory]
    [InlineData("TRAINING_LETTERS_THREE", "<br>[木,][木,][木,]")]
    [InlineData("TRAINING_LETTERS_FIVE", "<br>[木,][木,][木,][木,][木,]")]
    [InlineData("", "<br>[木,][木,][木,][木,][木,]")]
    public void TrainingRowsHoldThreeOrFiveBlanks(string setting, string expected) =>
        Assert.Equal(expected, QuestionLoader.CreateTrainingQuestionString("木", setting));

    [Fact]
    public void TrainingQuestionsGoRightAfterTheCurrentOneInReverseOrder()
    {
        using var q = files(("[川,かわ]", "a"), ("[木,き]", "b"), ("[林,はやし]", "c"));
        // Without the forced order a, b and c would be shuffled and the positions below would not
        // be known.
        q.Params.IsOverwriteQuestionLetterMode = true;
        q.NumTrainingLetters = "TRAINING_LETTERS_THREE";
        var loader = q.Loader();
        loader.LoadSingleQuestionList(QuestionFiles.Course("川木林"));
        // Makes b at index 1 the current question, so the three rows take indexes 2 to 4 and c
        // moves to 5.
        loader.ProceedToNextQuestion();
        loader.InsertTrainingQuestionsToNext("木林木");
        Assert.Equal(["a", "b", "cow_with_long_neck", "cow_with_long_neck", "cow_with_long_neck", "c"], loader.ActiveEntries.Select(e => e.ImageFile));
        Assert.Equal(["木", "林", "木"], loader.ActiveEntries.Skip(2).Take(3).Select(e => e.TrainingKanjiLetter));
        var training = loader.ActiveEntries[2];
        Assert.True(training.IsTraininngEntry);
        // A training row has no source sentence; its text exists only in converted form.
        Assert.Equal("", training.QuestionString);
        Assert.Equal("<br>[木,][木,][木,]", training.ConvertedQuestionString);
        Assert.Equal((0, 0, 0), (training.BgColor.R, training.BgColor.G, training.BgColor.B));
        // Ordinary questions hold an empty text here, not null.
        Assert.All(loader.ActiveEntries.Where(e => !e.IsTraininngEntry), e => Assert.Equal("", e.TrainingKanjiLetter));
    }

    [Fact]
    public void TheIndexWalksToTheLastQuestionAndStaysThere()
    {
        using var q = files(("[川,かわ]", "a"), ("[木,き]", "b"));
        var loader = q.Loader();
        loader.LoadSingleQuestionList(QuestionFiles.Course("川木"));
        Assert.False(loader.IsCurrentQuestionTheLast());
        loader.ProceedToNextQuestion();
        Assert.True(loader.IsCurrentQuestionTheLast());
        var last = loader.GetCurrentQuestion();
        // One step past the end: the index must stay at 1 and the same entry object must come
        // back.
        loader.ProceedToNextQuestion();
        Assert.Equal(1, loader.CurrentQuestionIndex);
        Assert.Same(last, loader.GetCurrentQuestion());

        // Loading again resets the index. The empty course has no last question to stop at, so the
        // index must stay at 0 and not become -1, and the current question is null.
        loader.LoadSingleQuestionList(QuestionFiles.Course(""));
        loader.ProceedToNextQuestion();
        Assert.Equal(0, loader.CurrentQuestionIndex);
        Assert.Null(loader.GetCurrentQuestion());
    }

    [Fact]
    public void ACourseGetsOneConvertedCopyPerLetterFromBothFiles()
    {
        using var q = new QuestionFiles(QuestionFiles.FileText(("[川,かわ]の(海,うみ)", "a")), QuestionFiles.FileText(("(川,かわ)の[海,うみ]", "kw")));
        var loader = q.Loader();
        loader.LoadSingleQuestionList(QuestionFiles.Course("川海", Grade.First));
        // Looked up by image, because the order of a and kw is random.
        var byImage = loader.ActiveEntries.ToDictionary(e => e.ImageFile);
        // A copy asks only for its own letter: 海 belongs to the course too, but in the sentence
        // for 川 it is shown with its reading and not as a second blank. In kw, 川 is of the course
        // grade and stands plain.
        Assert.Equal("[川,かわ]の{海,うみ}", byImage["a"].ConvertedQuestionString);
        Assert.Equal("川の[海,うみ]", byImage["kw"].ConvertedQuestionString);
        Assert.False(byImage["a"].IsAdditionalPack);
        Assert.True(byImage["kw"].IsAdditionalPack);
        Assert.Equal((1, 2, 3), (byImage["kw"].BgColor.R, byImage["kw"].BgColor.G, byImage["kw"].BgColor.B));

        // The card view lists the shared entries themselves, unconverted, letter by letter.
        loader.LoadAllQuestionList(QuestionFiles.Course("海川"));
        Assert.Equal(["kw", "a"], loader.ActiveEntries.Select(e => e.ImageFile));
        // Still empty although the same sentences were converted by the load above: conversion
        // works on copies and leaves the shared entries untouched.
        Assert.Equal("", loader.ActiveEntries[0].ConvertedQuestionString);
    }

    [Fact]
    public void A_proverb_is_explained_in_the_players_language_and_in_Japanese_where_it_has_no_English()
    {
        // The second entry has null as its English text, so asking in English must fall back to
        // the Japanese one.
        const string additional = "{\"Name\":\"t\",\"Entries\":[" +
            "{\"QuestionString\":\"[川,かわ]の(木,き)\",\"ImageFile\":\"kw_1\",\"ProverbExplanation\":\"かわの き。\",\"ProverbExplanationEn\":\"A tree by the river.\"}," +
            "{\"QuestionString\":\"[林,はやし]\",\"ImageFile\":\"kw_2\",\"ProverbExplanation\":\"はやし。\",\"ProverbExplanationEn\":null}]}";
        using var q = new QuestionFiles(QuestionFiles.FileText(), additional);
        var loader = q.Loader();
        loader.LoadSingleQuestionList(QuestionFiles.Course("川林", Grade.First));
        var byImage = loader.ActiveEntries.ToDictionary(e => e.ImageFile);
        Assert.Equal(("A tree by the river.", "かわの き。"), (byImage["kw_1"].ProverbExplanationIn(Language.En), byImage["kw_1"].ProverbExplanationIn(Language.Jp)));
        Assert.Equal("はやし。", byImage["kw_2"].ProverbExplanationIn(Language.En));
    }

    /// <summary>Every proverb the game ships explains itself in English too, in English words.</summary>
    [Fact]
    public void Every_shipped_proverb_has_an_English_explanation()
    {
        // Reads the shipped additional file directly, without a QuestionLoader.
        var data = Json.Parse<QuestionData>(new ResourceLoader(QuillMoor.Tests.Data.RepoFolders.Resources).LoadText(QuestionLoader.AdditionalFileName)!, "additional")!;
        var proverbs = data.Entries.Where(e => e.ProverbExplanation.Length > 0).ToList();
        // Assert.All passes on an empty list, so this keeps the test from succeeding when no
        // proverb was found.
        Assert.NotEmpty(proverbs);
        // A capital first, then only characters from space to tilde, and a full stop, exclamation
        // or question mark at the end. A single kana, or a typographic quote, makes it fail.
        Assert.All(proverbs, e => Assert.Matches(@"^[A-Z][ -~]+[.!?]$", e.ProverbExplanationEn));
    }

    [Fact]
    public void QuestionsAreShuffledUnlessTheLetterOrderIsForced()
    {
        using var q = files(("[川,かわ]", "a"), ("[木,き]", "b"), ("[林,はやし]", "c"), ("[海,うみ]", "d"), ("[魚,うお]", "e"));
        var orders = Enumerable.Range(0, 20).Select(seed =>
        {
            var loader = q.Loader(seed);
            loader.LoadSingleQuestionList(QuestionFiles.Course("川木林海魚"));
            return string.Concat(loader.ActiveEntries.Select(e => e.ImageFile));
        }).ToHashSet();
        // Twenty seeds must not all give the same order.
        Assert.True(orders.Count > 1);
        // Sorted, each order is abcde again, so shuffling neither loses nor repeats a question.
        Assert.All(orders, o => Assert.Equal("abcde", string.Concat(o.Order())));

        q.Params.IsOverwriteQuestionLetterMode = true;
        var forced = q.Loader();
        forced.LoadSingleQuestionList(QuestionFiles.Course("林川魚"));
        // In the forced mode the questions follow the course letters: 林, 川, 魚 give c, a, e.
        Assert.Equal(["c", "a", "e"], forced.ActiveEntries.Select(e => e.ImageFile));
    }

    [Fact]
    public void ALetterWithoutASentenceIsLoggedAndAskedAsATrainingRow()
    {
        using var q = files(("[川,かわ]", "a"));
        // Keeps the row for 木 at index 1, right behind the question for 川.
        q.Params.IsOverwriteQuestionLetterMode = true;
        using var log = new LogCapture();
        var loader = q.Loader();
        loader.LoadSingleQuestionList(QuestionFiles.Course("川木"));
        Assert.Contains("No question found for lettter:木", log.Messages);
        var row = loader.ActiveEntries[1];
        Assert.True(row.IsTraininngEntry);
        Assert.Equal("木", row.TrainingKanjiLetter);
        // Five blanks, because QuestionFiles sets five training letters unless a test changes it.
        Assert.Equal("<br>[木,][木,][木,][木,][木,]", row.ConvertedQuestionString);
    }

    [Fact]
    public void BrokenOrMissingFilesAreLoggedAndLeaveTheOtherFile()
    {
        using var q = new QuestionFiles("{ not json", QuestionFiles.FileText(("[川,かわ]", "kw")));
        using var log = new LogCapture();
        var loader = q.Loader();
        loader.LoadSingleQuestionList(QuestionFiles.Course("川"));
        // Only the start of the message is compared, since the text after the resource name is not
        // fixed here.
        Assert.Contains(log.Messages, m => m.StartsWith("Resource is not valid JSON: Questions/question_sentences", StringComparison.Ordinal));
        Assert.Equal("kw", loader.GetCurrentQuestion()!.ImageFile);

        // Null in place of a sentence, a colour and a whole entry, and an additional file without
        // a list: loading must yield no questions and throw nothing.
        using var nulls = new QuestionFiles("{\"Entries\":[{\"QuestionString\":null,\"ImageFile\":\"n\",\"BgColor\":null},null]}", "{}");
        var tolerant = nulls.Loader();
        tolerant.LoadAllQuestionList(QuestionFiles.Course("川"));
        Assert.Empty(tolerant.ActiveEntries);
    }
}
