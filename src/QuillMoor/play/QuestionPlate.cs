/*
 * Turns one question entry into a laid-out plate and runs it through showing, answering and
 * leaving. Setup picks normal or training looks and passes the sentence to SetQuestionString,
 * which cuts it into lines, swaps each group for a one-character slot, measures the lines and then
 * places labels and groups by line and slot index. Setup has to run first, because the measuring
 * reads the usable size and training flag it stores. Appear then starts the wiggle of the current
 * blank once its clip ends, and Disappear reports back the same way. The owner moves through the
 * blanks in between, with CurrentBlankIndex as the shared cursor.
 */
using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Ink;
using QuillMoor.Looks;
using QuillMoor.Progress;

namespace QuillMoor.Play;

/// <summary>
/// The dark board at the top of the question screen with the current sentence: up to three lines
/// of twelve slots, plain glyphs, kanji with their readings above, and blanks where the letter
/// frames sit. It keeps track of the blank being answered (which wiggles), tells the panel where
/// each blank is, carries the finished frames away when it leaves, and shows the sentence's
/// explanation on request. A training plate is tinted and shows a banner with the trained kanji.
/// Positions are in scene units with the origin at the plate's centre.
/// </summary>
public sealed class QuestionPlate : SceneObject
{
    public const int numMaxLines = 3;
    public const int numMaxLettersInLine = 12;
    public const float widthMargin = 0.18f;
    public const float heightMargin = 0.2f;
    public const float relativeSizeOfBlank = 0.9f;
    /// <summary>
    /// Width of a group's slot against a plain slot. The parser, the measuring and the placing all
    /// rely on one group being exactly one character of the parsed line.
    /// </summary>
    public const float relativeSpacingOfBlank = 1.3f;
    public const string breakString = "<br>";
    /// <summary>
    /// Marks a group's slot in a parsed line. It is reserved for that: the measuring gives this
    /// character group width and addStringToLine makes no label for it.
    /// </summary>
    public const string blankString = "□";
    public const string TooManyLinesMessage = "Too many lines";
    public const string NoMoreBlanksMessage = "No more blanks.";
    const float explanationDisplayTime = 4;
    static readonly Vector2 explanationPosition = new(0, 0.25f);

    /// <summary>
    /// Labels of the plain characters only; kanji groups and blanks are kept in
    /// LettersWithYomigana.
    /// </summary>
    public readonly List<TextLabel> Letters = new();
    float letterWidth, letterHeight;
    /// <summary>
    /// Slot centres indexed by line, then by character of the parsed line, so it shares its indices
    /// with parsedQuestionStringLines, yPositions and letterSizeInLine.
    /// </summary>
    readonly List<List<float>> xPositions = new();
    readonly List<float> yPositions = new();
    readonly List<float> letterSizeInLine = new();
    readonly List<string> rawQuestionStringLines = new();
    readonly List<string> parsedQuestionStringLines = new();
    /// <summary>
    /// The blanks in reading order, a subset of LettersWithYomigana holding the same objects.
    /// CurrentBlankIndex and the blank_index parameters index this list, not the larger one.
    /// </summary>
    readonly List<QuestionBlank> questionBlanks = new();
    public readonly List<QuestionLetterWithYomigana> LettersWithYomigana = new();
    float plateWidth, plateHeight, plateViewWidth, plateViewHeight;
    public int CurrentBlankIndex;
    public Action? OnPlateShownHandler;
    public Action? OnPlateHiddenHandler;

    public TextLabel TrainingKanjiLetter = null!, TrainingKanjiOnYomi = null!, TrainingKanjiKunYomi = null!;
    public SceneObject TrainingBanner = null!;
    public SolidRect TrainingKanjiLetterHider = null!;
    public bool IsTrainingMode;
    public PlateButton DictionaryButton = null!;
    QuestionEntry? proverbEntry;
    /// <summary>
    /// Worked out on each read, so it follows the current language; it is empty until Setup has
    /// stored an entry.
    /// </summary>
    string proberbExplanation => proverbEntry?.ProverbExplanationIn(MenuStringManager.Instance.currentLanguage) ?? "";
    public Template<HintMessage> HintMessageTemplate = new(() => new HintMessage());
    bool isShowingProberbExplanation;

    readonly SolidRect board;
    readonly SceneObject content;
    readonly Animator animator;
    Animator hiderAnimator = null!;

    /// <param name="size">The plate's own size in scene units.</param>
    public QuestionPlate(Vector2 size) : base("QuestionPlate")
    {
        board = AddChild(new SolidRect("PlateBoard") { Size = size, CornerRadius = MathF.Min(size.X, size.Y) * 0.08f, Color = PlateLooks.NormalTint, Layer = PlateLooks.PlateLayer });
        content = AddChild(new SceneObject("PlateContent"));
        animator = Animator.On(this);
        PlateLooks.AddPlateClips(animator, size.Y * 1.2f);
        buildBanner(size);
        // The button is 0.28 of the plate's height, capped at 0.7, a limit reached at a height of
        // 2.5. Its centre sits 0.6 of that size in from the top and right edges.
        float button = MathF.Min(size.Y * 0.28f, 0.7f);
        DictionaryButton = AddChild(new PlateButton("DictionaryButton", button, PlateLooks.ButtonColor, PlateLooks.ButtonTextColor) { Caption = "?" });
        DictionaryButton.LocalPosition2 = new Vector2(size.X / 2 - button * 0.6f, size.Y / 2 - button * 0.6f);
        DictionaryButton.ClickHandler = ShowProberbMeaning;
    }

    void buildBanner(Vector2 size)
    {
        TrainingBanner = AddChild(new SceneObject("TrainingBanner"));
        float letter = size.Y * 0.34f;
        // 0.455 is half of the 0.91 of the width that Setup leaves usable, so the banner starts at
        // the same left edge as the sentence.
        float left = -size.X * 0.455f;
        float top = size.Y * 0.25f;
        TrainingKanjiLetter = TrainingBanner.AddChild(new TextLabel("TrainingKanjiLetter") { FontSize = letter, Color = PlateLooks.BannerLetterColor, Bold = true, Layer = PlateLooks.TextLayer });
        TrainingKanjiLetter.LocalPosition2 = new Vector2(left + letter * 0.6f, top);
        // Shares the letter's layer and position, with Order 1 to draw over it. It is 1.15 letters
        // wide, so it covers the whole glyph.
        TrainingKanjiLetterHider = TrainingBanner.AddChild(new SolidRect("TrainingKanjiLetterHider") { Size = new Vector2(letter * 1.15f, letter * 1.15f), CornerRadius = letter * 0.15f, Color = PlateLooks.HiderColor, Layer = PlateLooks.TextLayer, Order = 1 });
        TrainingKanjiLetterHider.LocalPosition2 = TrainingKanjiLetter.LocalPosition2;
        hiderAnimator = Animator.On(TrainingKanjiLetterHider);
        PlateLooks.AddHiderClips(hiderAnimator);
        float readings = letter * 0.36f;
        // The hider ends 1.175 letters from the left edge (0.6 + 0.575), so starting the readings
        // at 1.35 keeps them clear of it.
        float readingsLeft = left + letter * 1.35f;
        TrainingKanjiOnYomi = TrainingBanner.AddChild(new TextLabel("TrainingKanjiOnYomi") { FontSize = readings, Color = PlateLooks.BannerReadingColor, HorizontalAlign = HorizontalAlign.Left, Layer = PlateLooks.TextLayer });
        TrainingKanjiOnYomi.LocalPosition2 = new Vector2(readingsLeft, top + readings * 0.65f);
        TrainingKanjiKunYomi = TrainingBanner.AddChild(new TextLabel("TrainingKanjiKunYomi") { FontSize = readings, Color = PlateLooks.BannerReadingColor, HorizontalAlign = HorizontalAlign.Left, Layer = PlateLooks.TextLayer });
        TrainingKanjiKunYomi.LocalPosition2 = new Vector2(readingsLeft, top - readings * 0.65f);
    }

    /// <summary>
    /// These properties expose the working lists themselves, not snapshots: the next
    /// SetQuestionString empties and refills what a caller holds.
    /// </summary>
    public IReadOnlyList<QuestionBlank> Blanks => questionBlanks;
    public IReadOnlyList<string> RawLines => rawQuestionStringLines;
    public IReadOnlyList<string> ParsedLines => parsedQuestionStringLines;
    public IReadOnlyList<float> LineYPositions => yPositions;
    public IReadOnlyList<float> LetterSizes => letterSizeInLine;
    public IReadOnlyList<IReadOnlyList<float>> XPositions => xPositions;
    public Vector2 PlateSize => new(plateWidth, plateHeight);
    public Vector2 PlateViewSize => new(plateViewWidth, plateViewHeight);
    public SKColorF Tint => board.Color;
    public bool IsShowingProberbExplanation => isShowingProberbExplanation;
    public string ProberbExplanation => proberbExplanation;

    // Setting up.

    public void Setup(QuestionEntry question_entry)
    {
        CurrentBlankIndex = 0;
        plateWidth = board.Size.X;
        plateHeight = board.Size.Y;
        // Half of each margin constant is taken off, leaving 0.91 of the width and 0.9 of the
        // height for the sentence.
        plateViewWidth = plateWidth * (1 - widthMargin / 2);
        plateViewHeight = plateHeight * (1 - heightMargin / 2);

        if (question_entry.IsTraininngEntry)
        {
            var kanji = question_entry.TrainingKanjiLetter;
            TrainingKanjiLetter.Text = kanji;
            TrainingKanjiOnYomi.Text = "[音読み] " + YomiganaManager.Instance.GetShownYomi(kanji, YomiganaType.OnYomi);
            TrainingKanjiKunYomi.Text = "[訓読み] " + YomiganaManager.Instance.GetShownYomi(kanji, YomiganaType.KunYomi);
            // Must be set before SetQuestionString below, since updateSizeParams shares out the
            // line width differently in training.
            IsTrainingMode = true;
            board.Color = PlateLooks.TrainingTint;
            TrainingBanner.SetActive(true);
        }
        else
        {
            TrainingKanjiLetter.Text = "";
            TrainingKanjiOnYomi.Text = "";
            TrainingKanjiKunYomi.Text = "";
            IsTrainingMode = false;
            board.Color = PlateLooks.NormalTint;
            TrainingBanner.SetActive(false);
        }

        SetQuestionString(question_entry.ConvertedQuestionString);
        hiderAnimator.Play("Disappear");
        proverbEntry = question_entry;
        // Stays hidden until OnAppearCompleted finds an explanation to show.
        DictionaryButton.Hide();
    }

    /// <summary>Lays out a converted question string: lines, groups, sizes, glyphs and readings.</summary>
    public void SetQuestionString(string question_string)
    {
        clearLayout();
        separateStringIntoLines(question_string);
        parseQuestionLines();
        updateSizeParams();
        for (int line = 0; line < parsedQuestionStringLines.Count; line++) addStringToLine(parsedQuestionStringLines[line], line);
        // Groups were created during parsing, before any sizes existed, so they get their place
        // and size only now that every line has been measured.
        foreach (var glyph in LettersWithYomigana)
        {
            glyph.SetPosition(new Vector2(xPositions[glyph.YIndex][glyph.XIndex], yPositions[glyph.YIndex]));
            glyph.SetSize(relativeSizeOfBlank * letterSizeInLine[glyph.YIndex]);
            glyph.AddYomigana();
        }
    }

    /// <summary>
    /// The layout lists are only ever appended to and share indices, so they must be emptied
    /// together before a new sentence. Blanks are destroyed through LettersWithYomigana, which
    /// holds them too.
    /// </summary>
    void clearLayout()
    {
        foreach (var letter in Letters) letter.Destroy();
        foreach (var glyph in LettersWithYomigana) glyph.Destroy();
        Letters.Clear();
        LettersWithYomigana.Clear();
        questionBlanks.Clear();
        xPositions.Clear();
        yPositions.Clear();
        letterSizeInLine.Clear();
        rawQuestionStringLines.Clear();
        parsedQuestionStringLines.Clear();
    }

    void separateStringIntoLines(string question_string)
    {
        var (lines, overflow) = PlateLineCutter.Cut(question_string);
        // Overflow is only logged; layout goes on with the lines the cutter returned.
        if (overflow) Log.Error(TooManyLinesMessage);
        rawQuestionStringLines.AddRange(lines);
    }

    /// <summary>Every group becomes one "□" slot: a blank for [K,R], a kanji with its reading for {K,R}; groups are numbered in reading order.</summary>
    void parseQuestionLines()
    {
        for (int line = 0; line < rawQuestionStringLines.Count; line++)
        {
            // For example "a[K,R]b{L,S}" becomes "a□b□", with the blank at index 1 and the kanji
            // at index 3.
            var rest = rawQuestionStringLines[line];
            var parsed = new System.Text.StringBuilder();
            while (true)
            {
                int open = rest.IndexOfAny(['[', '{']);
                int close = rest.IndexOfAny([']', '}']);
                // Also stops when the closing bracket is missing, as -1 is less than open, or when
                // one comes before the opening. The remainder is then kept as plain text.
                if (open < 0 || close < open) break;
                parsed.Append(rest, 0, open);
                var group = rest[(open + 1)..close];
                var glyph = rest[open] == '[' ? new QuestionBlank() : QuestionLetterWithYomigana.WithKanjiText();
                content.AddChild(glyph);
                // parsed.Length is read before the marker is appended, so it is the index of this
                // group's own slot.
                glyph.Setup(group, parsed.Length, line);
                if (glyph is QuestionBlank blank) questionBlanks.Add(blank);
                LettersWithYomigana.Add(glyph);
                parsed.Append(blankString);
                rest = rest[(close + 1)..];
            }
            parsed.Append(rest);
            parsedQuestionStringLines.Add(parsed.ToString());
        }
    }

    void updateSizeParams()
    {
        float w = plateViewWidth, h = plateViewHeight;
        int numLines = parsedQuestionStringLines.Count;
        letterWidth = w / numMaxLettersInLine;
        letterHeight = h / numMaxLines;
        // One or two lines form a shorter block centred on the plate: one line lies at 0, two at
        // h/6 and -h/6, three at h/3, 0 and -h/3.
        float blockHeight = numLines is 1 or 2 ? numLines * h / numMaxLines : h;
        for (int i = 0; i < numLines; i++)
        {
            var line = parsedQuestionStringLines[i];
            int b = line.Count(c => c == blankString[0]);
            // A normal line is measured as twelve characters however short it is, so text starts
            // at the left and sizes stay even. A training line counts only its groups, so three
            // groups take a third of the width each.
            int c = IsTrainingMode ? b : numMaxLettersInLine;
            float slots = relativeSpacingOfBlank * b + (c - b);
            // An empty line of a training plate has no slots to share.
            float xScale = slots > 0 ? 1 / slots : 0;
            // Letters shrink as wider group slots use up the line: two groups in a normal line
            // make 12.6 slots, so the size is 12/12.6, about 0.95 of the smaller cell side. In
            // training it is 1/1.3, about 0.77, for any number of groups.
            letterSizeInLine.Add(MathF.Min(letterWidth, letterHeight) * xScale * c);
            yPositions.Add(blockHeight / 2 - (i + 0.5f) * letterHeight);
            xPositions.Add(calcXPositionsInLine(line, xScale, w));
        }
    }

    /// <summary>Slot centres from the left edge of the usable width: a plain slot is x_scale of it, a group 1.3 times that.</summary>
    static List<float> calcXPositionsInLine(string parsed_line, float x_scale, float width)
    {
        // With "□a", a width of 12.3 and an x_scale of 1/12.3, the group spans 0 to 1.3 and is
        // centred at -5.5, and the letter is centred at -4.35.
        var centres = new List<float>(parsed_line.Length);
        float start = 0;
        foreach (var c in parsed_line)
        {
            float slot = c == blankString[0] ? relativeSpacingOfBlank * x_scale : x_scale;
            centres.Add(width * (start + slot / 2) - width / 2);
            start += slot;
        }
        return centres;
    }

    void addStringToLine(string parsed_line, int line)
    {
        // x counts the group slots it skips, which keeps it in step with xPositions.
        for (int x = 0; x < parsed_line.Length; x++)
            if (parsed_line[x] != blankString[0]) addLetter(parsed_line[x].ToString(), x, line);
    }

    void addLetter(string letter, int x, int line)
    {
        var glyph = content.AddChild(new TextLabel("Question_Letter_x" + x + "_y" + line)
        {
            Text = letter, FontSize = relativeSizeOfBlank * letterSizeInLine[line], Color = PlateLooks.LetterColor, Layer = PlateLooks.TextLayer,
        });
        glyph.LocalPosition2 = new Vector2(xPositions[line][x], yPositions[line]);
        Letters.Add(glyph);
    }

    // Showing and hiding.

    public void Appear() => animator.Play("Appear", OnAppearCompleted);

    public void Disappear()
    {
        DictionaryButton.Disappear();
        animator.Play("Disappear", OnDisappearCompleted);
    }

    /// <summary>
    /// Runs when the Appear clip ends, so a blank does not wiggle while the plate is still moving.
    /// A sentence without blanks skips the wiggle but still notifies the owner.
    /// </summary>
    public void OnAppearCompleted()
    {
        if (CurrentBlankIndex < questionBlanks.Count) questionBlanks[CurrentBlankIndex].StartEmphasizing();
        OnPlateShownHandler?.Invoke();
        if (!string.IsNullOrEmpty(proberbExplanation)) DictionaryButton.Appear();
    }

    public void OnDisappearCompleted() => OnPlateHiddenHandler?.Invoke();

    public bool IsPlaying => animator.IsPlaying;

    // Blanks.

    public string GetCurrentKanji() => CurrentBlankIndex < questionBlanks.Count ? questionBlanks[CurrentBlankIndex].Kanji : "";

    /// <summary>
    /// False for a sentence without blanks, as 0 is not 1.
    /// </summary>
    public bool IsCurrentBlankTheLast() => questionBlanks.Count == CurrentBlankIndex + 1;

    /// <summary>
    /// Does not calm the blank it leaves. DeEmphasizeCurrentBlank acts on the current index, so it
    /// has to be called before this. On the last blank the index stays put and a message is logged.
    /// </summary>
    public void ProceedToNextBlank()
    {
        if (CurrentBlankIndex + 1 >= questionBlanks.Count)
        {
            Log.Info(NoMoreBlanksMessage);
            return;
        }
        CurrentBlankIndex++;
        questionBlanks[CurrentBlankIndex].StartEmphasizing();
    }

    public void DeEmphasizeCurrentBlank()
    {
        if (CurrentBlankIndex < questionBlanks.Count) questionBlanks[CurrentBlankIndex].StopEmphasizing();
    }

    /// <summary>
    /// The blank's centre as fractions of the view from its centre, and its size as a fraction of
    /// the view width, with the plate at rest in its place.
    /// </summary>
    public void GetBlankPosAndSizeRelativeToScreen(int blank_index, out Vector2 center_position, out float size)
    {
        GetBlankLocalPosAndSize(blank_index, out var local, out var local_size);
        // The rest position is used instead of the live one, so the answer is the same while the
        // plate is sliding in or out.
        var rest = new Vector2(animator.RestPosition.X, animator.RestPosition.Y);
        // Only the X scale is applied to both axes, which relies on the plate being scaled evenly.
        var world = Parent is { } parent ? parent.TransformPoint(rest + local * LocalScale.X) : rest + local * LocalScale.X;
        float scale = LocalScale.X * (Parent?.WorldScale.X ?? 1);
        // Outside a scene there is no camera to ask, so a 720 by 1280 portrait view is assumed,
        // 0.5625 of the view height.
        float viewWidth = Scene?.Camera.ViewWidth ?? Camera.ViewHeight * 720f / 1280f;
        // The view is taken as centred on the world origin, so 0 is the middle and 0.5 the right
        // or top edge.
        center_position = new Vector2(world.X / viewWidth, world.Y / Camera.ViewHeight);
        size = local_size * scale / viewWidth;
    }

    /// <summary>
    /// The index must be that of an existing blank; otherwise the list throws. AttatchToBlank
    /// ignores such an index instead.
    /// </summary>
    public void GetBlankLocalPosAndSize(int blank_index, out Vector2 center_position, out float size)
    {
        var blank = questionBlanks[blank_index];
        center_position = blank.LocalPosition2;
        size = blank.Size;
    }

    /// <summary>Puts the object under the blank, keeping its place on screen, so it leaves with the plate.</summary>
    public void AttatchToBlank(SceneObject obj, int blank_index)
    {
        if (blank_index < 0 || blank_index >= questionBlanks.Count) return;
        obj.SetParent(questionBlanks[blank_index], keepWorldPlacement: true);
    }

    /// <summary>
    /// Covers the banner's kanji; Setup plays the opposite clip, so each new question starts with
    /// it uncovered.
    /// </summary>
    public void ShowTrainingKanjiLetterHider() => hiderAnimator.Play("Appear");

    // The explanation.

    public void ShowProberbMeaning()
    {
        // Allows one bubble at a time. The flag and the disabled button are both released in
        // onProbervExplanationShown, when the bubble calls back.
        if (isShowingProberbExplanation) return;
        var bubble = HintMessageTemplate.Instantiate(this);
        bubble.ParentSize = PlateSize;
        bubble.OnMessageShownHandler = onProbervExplanationShown;
        bubble.Open(proberbExplanation, explanationPosition, HintMessage.FrameType.Center, explanationDisplayTime, true, true, 750, 230);
        DictionaryButton.Interactable = false;
        isShowingProberbExplanation = true;
    }

    void onProbervExplanationShown()
    {
        DictionaryButton.Interactable = true;
        isShowingProberbExplanation = false;
    }
}
