using System.Diagnostics;
using System.Numerics;

namespace QuillMoor.Stroke;

// Building a letter's stroke judges ahead, a little each frame: reading and placing twenty strokes
// takes several milliseconds, too long for the one frame in which a frame arrives in drawing mode.
public sealed partial class LetterPathChecker
{
    /// <summary>The time a frame gives to preparing a letter; a step started within it is finished.</summary>
    const double prepareMillisecondsPerFrame = 0.75;
    LetterBuild? preparing;

    /// <summary>The name of the letter being prepared or prepared, if any.</summary>
    public string? PreparingLetter => preparing?.Name;

    /// <summary>
    /// Starts building the letter's stroke judges apart from the judge, a few steps each frame; the
    /// judge itself is unchanged until <see cref="SetLetter"/> takes them (a refusal is logged then
    /// already). Preparing the letter already being prepared goes on with it.
    /// </summary>
    public void PrepareLetter(string letter_name)
    {
        if (LetterFrame == null) return;
        var centre = new Vector2(LetterFrame.DrawingModePosition.X, LetterFrame.DrawingModePosition.Y);
        if (preparing is { } current && current.Fits(letter_name, centre, LetterFrame.FrameWidth)) return;
        preparing = startBuild(letter_name);
    }

    LetterBuild startBuild(string letter_name)
    {
        var frame = LetterFrame!;
        var build = new LetterBuild(letter_name, new Vector2(frame.DrawingModePosition.X, frame.DrawingModePosition.Y), frame.FrameWidth);
        build.Start(buildSteps(build));
        return build;
    }

    protected override void OnUpdate()
    {
        if (preparing is not { IsDone: false } build) return;
        var start = Stopwatch.GetTimestamp();
        while (build.Step() && Stopwatch.GetElapsedTime(start).TotalMilliseconds < prepareMillisecondsPerFrame) { }
    }

    /// <summary>A letter's stroke judges under construction, for one frame placement.</summary>
    sealed class LetterBuild(string name, Vector2 centre, float frameWidth)
    {
        IEnumerator<bool>? steps;

        public string Name { get; } = name;
        public Vector2 Centre { get; } = centre;
        public float FrameWidth { get; } = frameWidth;
        /// <summary>Set once the letter and all its stroke files have passed; null while reading and after a refusal.</summary>
        public LetterPathData? Letter;
        public Vector2 LetterScale;
        public readonly List<StrokePathChecker> Strokes = new();
        public int BadReferenceCount { get; private set; }
        public string FirstBadReference { get; private set; } = "";
        public bool IsDone => steps == null;

        public bool Fits(string letter_name, Vector2 centre, float frame_width) => Name == letter_name && Centre == centre && FrameWidth == frame_width;

        public void Start(IEnumerable<bool> build_steps) => steps = build_steps.GetEnumerator();

        /// <summary>Runs one step; false once there are none left.</summary>
        public bool Step()
        {
            if (steps == null) return false;
            if (steps.MoveNext()) return true;
            steps.Dispose();
            steps = null;
            return false;
        }

        public void Finish()
        {
            while (Step()) { }
        }

        /// <summary>A reference outside the letter or at this or a later entry would read the wrong stroke; it counts as absent.</summary>
        public RefStroke? EarlierOnly(int index, RefStroke? reference, string name, string list) =>
            reference != null && IsEarlierEntry(index, reference.StrokeOffset, name, list) ? reference : null;

        public bool IsEarlierEntry(int index, int stroke_offset, string name, string list)
        {
            int k = index + stroke_offset;
            if (k >= 0 && k < index) return true;
            if (BadReferenceCount++ == 0) FirstBadReference = $"entry {index} ({name}) {list} offset {stroke_offset}";
            return false;
        }
    }
}
