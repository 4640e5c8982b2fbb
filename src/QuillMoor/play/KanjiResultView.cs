using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Courses;

namespace QuillMoor.Play;

/// <summary>
/// The row of a finished course's kanji with their stars and a check mark for each question written
/// well: two cells on top, the rest below.
/// </summary>
public sealed class KanjiResultView : UiRect
{
    public const float KanjisYAnchorMin = 0.15f;
    public const float KanjisYAnchorMax = 0.85f;
    const float cellWidthRatio = 0.25f;
    const int topRowCount = 2;
    const float topRowSpacingRatio = 2.5f;
    const float bottomRowSpacingRatio = 1.5f;

    public Template<KanjiInCourse> KanjiInCourseTemplate = new(() => new KanjiInCourse());
    string questionedLetters = "";
    readonly List<KanjiInCourse> kanjisInCourse = new();
    public readonly UiRect TopRowBase;
    public readonly UiRect BottomRowBase;

    public KanjiResultView() : base("KanjiResultView")
    {
        TopRowBase = AddChild(new UiRect("TopRowBase") { AnchorMin = new Vector2(0, 0.5f), AnchorMax = Vector2.One });
        BottomRowBase = AddChild(new UiRect("BottomRowBase") { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0.5f) });
    }

    public IReadOnlyList<KanjiInCourse> Cells => kanjisInCourse;

    /// <summary>Shows the course's kanji; the result of question i is asked of has_answered_correctly(i).</summary>
    public void SetUp(string questioned_letters, Func<int, bool> has_answered_correctly, int num_letters_in_normal_course)
    {
        questionedLetters = questioned_letters ?? "";
        if (kanjisInCourse.Count == 0) createCells(num_letters_in_normal_course);
        for (int i = 0; i < kanjisInCourse.Count; i++)
        {
            var cell = kanjisInCourse[i];
            if (i < questionedLetters.Length)
            {
                cell.SetActive(true);
                cell.Setup(questionedLetters[i].ToString(), false, has_answered_correctly(i));
            }
            else
            {
                cell.SetActive(false);
                cell.Setup("", false, false);
            }
        }
        foreach (var cell in kanjisInCourse) cell.Refresh();
    }

    void createCells(int count)
    {
        int bottom = Math.Max(0, count - topRowCount);
        for (int i = 0; i < count; i++)
        {
            bool top = i < topRowCount;
            var cell = KanjiInCourseTemplate.Instantiate(top ? TopRowBase : BottomRowBase);
            cell.Name = "KanjiInCourse" + i;
            var (min, max) = CellSpan(top ? i : i - topRowCount, top ? Math.Min(count, topRowCount) : bottom, top ? topRowSpacingRatio : bottomRowSpacingRatio);
            cell.AnchorMin = new Vector2(min, KanjisYAnchorMin);
            cell.AnchorMax = new Vector2(max, KanjisYAnchorMax);
            kanjisInCourse.Add(cell);
        }
    }

    /// <summary>The x span of cell j of n in a row whose outer gaps are r inner gaps wide.</summary>
    public static (float Min, float Max) CellSpan(int j, int n, float r)
    {
        float gap = (1 - cellWidthRatio * n) / (n - 1 + 2 * r);
        return (cellWidthRatio * j + (j + r) * gap, cellWidthRatio * (j + 1) + (j + r) * gap);
    }
}
