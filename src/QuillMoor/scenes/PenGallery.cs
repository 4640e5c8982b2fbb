/*
 * The gallery shows one page of pens as a grid of cells, each holding an enumerator that draws the
 * letter a step at a time. showPage rebuilds the cells, and OnUpdate advances every enumerator
 * until none has a step left, flashes the finished paths, waits, and calls showPage again for the
 * same page. An arrow key interrupts writing or waiting alike. All cells share one PenManager, so
 * its active pen must be switched before each cell draws.
 */
using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;
using QuillMoor.Ink;
using QuillMoor.Looks;
using QuillMoor.Stroke;

namespace QuillMoor.Scenes;

/// <summary>
/// Eight pens at a time writing the same kanji a point per frame, each finished letter flashed
/// green, then written again; Left and Right turn the page. For judging the pens by eye.
/// </summary>
public sealed class PenGallery : SceneObject
{
    public const string DefaultLetter = "永";
    const int Columns = 4, Rows = 2;
    const float CellWidth = 4f, CellHeight = 4.6f, FrameWidth = 3.5f;
    const int PointsPerFrame = 2;
    const float PauseSeconds = 1.5f;

    readonly string letter;
    readonly PenManager pens;
    readonly List<PenTypeEntry> types;
    /// <summary>
    /// Writing is the cell's unfinished drawing; Paths gathers the paths it has produced so far,
    /// for the flash at the end.
    /// </summary>
    readonly List<(SceneObject Cell, PenTypeEntry Pen, IEnumerator<DrawnPath> Writing, List<DrawnPath> Paths)> cells = new();
    int page;
    float pause;

    public static void Build(Scene scene) => Build(scene, DefaultLetter);

    public static void Build(Scene scene, string letter)
    {
        if (!LetterPathChecker.HasLetterFile(ResourceLoader.Default, letter))
        {
            Log.Error($"No letter {letter} for the pens; {DefaultLetter} is written instead");
            letter = DefaultLetter;
        }
        scene.Add(new SolidRect("Paper") { Size = new Vector2(40, 20), Color = new SKColor(0xFD, 0xF8, 0xEC), Layer = -10 });
        scene.Add(new PenGallery(letter));
    }

    PenGallery(string letter) : base("PenGallery")
    {
        this.letter = letter;
        pens = ReferenceInk.SamplePens();
        types = pens.GetPenTypeList();
    }

    protected override void OnStart() => showPage();

    protected override void OnUpdate()
    {
        var keys = Scene!.Keyboard;
        // Rounds up so that a partly filled page counts: 17 pens give (17 + 7) / 8 = 3 pages.
        int pages = (types.Count + Columns * Rows - 1) / (Columns * Rows);
        if (keys.WasPressed(Key.Right) || keys.WasPressed(Key.Left))
        {
            // Going back adds pages - 1 rather than subtracting 1, which keeps the remainder from
            // turning negative: from page 0 of 3, (0 + 2) % 3 = 2. Right wins if both keys were
            // pressed.
            page = (page + (keys.WasPressed(Key.Right) ? 1 : pages - 1)) % pages;
            showPage();
            return;
        }
        if (pause > 0)
        {
            pause -= Scene.Time.DeltaTime;
            if (pause <= 0) showPage();
            return;
        }
        bool writing = false;
        foreach (var (_, pen, strokes, paths) in cells)
        {
            // A path takes the active pen with its first point.
            pens.SetActivePenType(pen);
            // The count is tested first, so MoveNext is not called once the frame's two steps are
            // used up, and no step is skipped.
            for (int i = 0; i < PointsPerFrame && strokes.MoveNext(); i++)
            {
                writing = true;
                // The enumerator can yield the same path for many points; it is kept once so that
                // it is flashed once.
                if (!paths.Contains(strokes.Current)) paths.Add(strokes.Current);
            }
        }
        // A single cell that still advanced holds back the flash, so pens that finish early wait
        // for the slowest.
        if (writing) return;
        foreach (var (_, _, _, paths) in cells)
            foreach (var path in paths) path.SpreadEmphasize(InkLooks.AcceptedFlash);
        pause = PauseSeconds;
    }

    void showPage()
    {
        foreach (var (cell, _, _, _) in cells) cell.Destroy();
        cells.Clear();
        // Clears a wait cut short by a page turn, so the new page starts writing at once.
        pause = 0;
        // The second condition stops early on a last page that is not full: with 17 pens, page 2
        // gets one cell.
        for (int i = 0; i < Columns * Rows && page * Columns * Rows + i < types.Count; i++)
        {
            var type = types[page * Columns * Rows + i];
            // Centres the grid across: columns fall at x = -6, -2, 2 and 6, rows at y = 2.1 and
            // -2.5. The first row is the upper one, and the 0.2 shifts both down.
            var centre = new Vector2((i % Columns - (Columns - 1) / 2f) * CellWidth, ((Rows - 1) / 2f - i / Columns) * CellHeight - 0.2f);
            var cell = AddChild(new SceneObject(type.Type));
            cell.AddChild(new TextLabel("Name")
            {
                Text = type.Price > 0 ? $"{type.Type}  ★{type.Price}" : type.Type, FontSize = 0.28f, Color = new SKColorF(0.3f, 0.3f, 0.3f, 1),
                LocalPosition = new Vector3(centre + new Vector2(0, CellHeight / 2 - 0.35f), 0),
            });
            // The last argument is the frame width as a share of the camera's view, which is why
            // cells can be built only once the object is in a scene.
            var writing = ReferenceInk.WritePointByPoint(cell, pens, letter, centre, FrameWidth, FrameWidth / Scene!.Camera.ViewWidth).GetEnumerator();
            cells.Add((cell, type, writing, new List<DrawnPath>()));
        }
    }
}
