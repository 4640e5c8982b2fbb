using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Ink;
using QuillMoor.Play;
using QuillMoor.Progress;
using QuillMoor.Sound;
using QuillMoor.Stroke;

namespace QuillMoor.Scenes;

/// <summary>
/// The end of a training question on its own: three frames written with recorded attempts at a
/// kanji sit side by side, then come together on the writing position and each attempt morphs
/// into the next, ending with praise. The chain plays again after a pause.
/// </summary>
public sealed class MorphScene : SceneObject, IQuestionPanel
{
    public const string DefaultLetter = "木";
    const int attempts = 3;
    const float upperContentsHeightRatio = 0.2f;
    const float plateRelativeSize = 0.3f;
    const float plateRelativeY = 0.22f;
    const float showAttemptsSeconds = 1.4f;
    const float morphingModeSeconds = 0.56f;
    const float morphStartDelay = 0.8f;
    const float replayDelay = 2.4f;
    const float penStep = 0.02f;

    readonly string letter;
    readonly List<LetterFrame> frames = new();
    HintMessage? hintMessage;
    SoundEffectManager? silentSounds;
    SettingManager? attemptSettings;

    public MorphScene(string letter) : base("MorphScene") => this.letter = letter;

    public static void Build(Scene scene) => Build(scene, DefaultLetter);

    public static void Build(Scene scene, string letter)
    {
        if (!LetterPathChecker.HasLetterFile(ResourceLoader.Default, letter))
        {
            Log.Error($"No letter {letter} to morph; {DefaultLetter} is shown instead");
            letter = DefaultLetter;
        }
        scene.Add(new MorphScene(letter));
    }

    public IReadOnlyList<LetterFrame> Frames => frames;
    /// <summary>Set when the last morph of the chain has ended; cleared when the chain plays again.</summary>
    public bool HasChainFinished { get; private set; }

    protected override void OnCreate()
    {
        AddChild(new SoftBackground { Layer = -100 });
        var caption = AddChild(new TextLabel("Caption")
        {
            Text = MenuStringManager.Instance.GetString("MORPH_CAPTION"), FontSize = 0.3f, Color = new SKColor(0x8A, 0x6A, 0x55),
            LocalPosition2 = new Vector2(0, 4.4f), Layer = 5,
        });
        AddChild(new TextTranslator(_ => caption.Text = MenuStringManager.Instance.GetString("MORPH_CAPTION")));
        // The attempts are written quietly on settings of their own: no radical glow, and no weak score in the player's record.
        attemptSettings = new SettingManager(new MemoryPreferencesStore(), new SystemClock(), ResourceLoader.Default, ParamTable.Instance, Language.Jp);
        attemptSettings.SetValue("BUSHU_DISPLAY", "BUSHU_DISPLAY_OFF");
        silentSounds = new SoundEffectManager(attemptSettings, ParamTable.Instance, ResourceLoader.Default, new SilentSoundPlayer());
        StartRoutine(play());
    }

    IEnumerator<object?> play()
    {
        while (true)
        {
            HasChainFinished = false;
            if (!writeAttempts())
            {
                Log.Error($"The letter {letter} cannot be written; nothing to morph");
                yield break;
            }
            yield return Wait.Seconds(showAttemptsSeconds);
            for (int i = 0; i < frames.Count; i++)
            {
                frames[i].ShiftToMorphingMode(morphingModeSeconds, i == 0, i == 0);
                frames[i].SetNextLetterFrame(i + 1 < frames.Count ? frames[i + 1] : null);
            }
            yield return Wait.Seconds(morphStartDelay);
            frames[0].StartMorphing(() =>
            {
                HasChainFinished = true;
                ShowHintMessage("GOOD_JOB", new Vector2(0, frames[0].TopRightCornerPos.Y + 0.03f), HintMessage.FrameType.Center);
            });
            while (!HasChainFinished) yield return null;
            yield return Wait.Seconds(replayDelay);
        }
    }

    /// <summary>Three frames on their blanks, each written through its own input driver with a differently shaped hand.</summary>
    bool writeAttempts()
    {
        foreach (var old in frames) old.Destroy();
        frames.Clear();
        for (int i = 0; i < attempts; i++)
        {
            var frame = AddChild(new LetterFrame { QuestionPanel = this, Settings = attemptSettings! });
            frame.ConfigurePartsHandler = (_, drawer) =>
            {
                drawer.Sounds = silentSounds!;
                drawer.Settings = attemptSettings!;
            };
            float x = (i - (attempts - 1) / 2f) * 0.31f;
            frame.Setup(new Vector2(x, plateRelativeY), plateRelativeSize, true);
            frame.SetLetter(letter);
            frame.PathDrawer!.OnLetterDrawnHandler = () => { };
            if (!frame.LetterPathChecker!.SetLetter(letter))
            {
                frame.Destroy();
                return false;
            }
            frame.EnableDrawing();
            write(frame, i);
            frame.DisableDrawing();
            frames.Add(frame);
        }
        return true;
    }

    /// <summary>Each attempt leans and stretches its strokes its own way; a stroke the judge refuses is written again along the reference.</summary>
    static void write(LetterFrame frame, int attempt)
    {
        var checker = frame.LetterPathChecker!;
        var drawer = frame.PathDrawer!;
        float lean = (attempt - 1) * 0.12f;
        float stretch = 1 + (attempt - 1) * 0.08f;
        for (int guard = 0; guard < 64 && !checker.HasFinishedAllStrokes(); guard++)
        {
            var line = ReferenceTouches.NextKakuLine(checker);
            var head = line[0];
            var shaped = line.Select(p => head + new Vector2((p.X - head.X) * stretch + (p.Y - head.Y) * lean, (p.Y - head.Y) * stretch)).ToList();
            int misses = drawer.MissedScore;
            touch(drawer, ReferenceTouches.Walk(shaped, penStep));
            if (drawer.MissedScore > misses || !strokeMovedOn(checker, line)) touch(drawer, ReferenceTouches.Walk(ReferenceTouches.NextKakuLine(checker), penStep));
        }
    }

    static bool strokeMovedOn(LetterPathChecker checker, List<Vector2> line) =>
        checker.HasFinishedAllStrokes() || ReferenceTouches.NextKakuLine(checker)[0] != line[0];

    static void touch(PathDrawer drawer, List<Vector2> points)
    {
        foreach (var p in points) drawer.HandleMouseInput(p, true, false);
        drawer.HandleMouseInput(points[^1], false, true);
    }

    // IQuestionPanel: the morph needs only the room above and the bubble.

    public bool IsRewardImageEnabled { get; set; } = true;
    public float RelativeSizeOfbuttonsOnFrame => 0;
    public bool IsPenButtonShowing => false;
    public float getUpperContentsHeightRatio() => upperContentsHeightRatio;

    public void ShowHintMessage(string message_key, Vector2 relative_position, HintMessage.FrameType type)
    {
        hintMessage?.Destroy();
        hintMessage = AddChild(new HintMessage());
        hintMessage.Open(message_key, relative_position, type, 1.5f, false, false, 400, 120);
    }

    public void ShowHintSuggestion() { }
    public void DisableButtonsOnLetterFrame() { }
    public void EnableButtonsOnLetterFrame() { }
    public void SetCorrectCircleLayout(float relative_width, float offset_x, float offset_y) { }
}
