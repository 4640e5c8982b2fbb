using SkiaSharp;
using QuillMoor.Sound;
using QuillMoor.Stroke;

namespace QuillMoor.Ink;

/// <summary>
/// Shows the child what the judge decided about a touch: a taken stroke flashes with its sound; a
/// refused one sounds the miss and is traced, then its hint is shown (the right start for a stroke
/// out of order, the hook it lacks, and on a strictness that asks for proportions the border,
/// length and guide line). The judge itself draws nothing and plays nothing.
/// </summary>
public sealed class StrokeVerdictPresenter(PathDrawer drawer)
{
    static readonly SKColorF correctColor = new(0, 1, 0, 1);
    static readonly SKColorF tooManyMissesColor = new(0, 0, 0, 1);

    public void Present(StrokeVerdict verdict)
    {
        if (drawer.LetterPathChecker is not { } checker) return;
        switch (verdict.Kind)
        {
            case StrokeVerdictKind.Accepted: emphasizeDrawnKaku(); break;
            case StrokeVerdictKind.Refused: presentRefusal(checker, verdict); break;
        }
    }

    void emphasizeDrawnKaku()
    {
        bool green = !drawer.HasMissedTooMuch || (drawer.Frame?.IsTrainingMode ?? false);
        drawer.Sounds.PlaySoundEffect(green ? SoundEffect.CorrectShort : SoundEffect.Click1);
        var paths = drawer.DrawnPaths;
        for (int i = paths.Count - 1; i >= 0; i--)
        {
            paths[i].SpreadEmphasize(green ? correctColor : tooManyMissesColor);
            if (!paths[i].IsConnectedToPrevPath) break;
        }
    }

    void presentRefusal(LetterPathChecker checker, StrokeVerdict verdict)
    {
        if (verdict.IsMiss) drawer.Sounds.PlaySoundEffect(SoundEffect.Missed);
        if (verdict.AtTouchDown)
        {
            checker.ShowCorrectHeadPosAndStroke();
            if (verdict.WrittenInstead >= 0) hint("NEXT_STROKE_IS_HERE", verdict);
            return;
        }
        switch (verdict.Reason)
        {
            case RefusalReason.WrongOrder:
                checker.ShowCorrectHeadPosAndStroke();
                hint("NEXT_STROKE_IS_HERE", verdict);
                return;
            case RefusalReason.RanPastTheEnd:
                checker.ShowCorrectEndPos();
                return;
            case RefusalReason.OffThePath:
                checker.ShowCorrectStroke(null);
                return;
        }
        bool proportions = checker.Strictness.ShowsProportionHints;
        if (proportions && verdict.GuideLine is var (from, to)) checker.ShowLineSegment(from, to);
        string? key = verdict.Reason switch
        {
            RefusalReason.MustRunThrough when proportions => "MUST_EXTRUDE_HERE",
            RefusalReason.RanThrough when proportions => "MUST_NOT_EXTRUDE_HERE",
            RefusalReason.LengthMismatch when proportions => "MUST_ALIGN_LENGTH",
            _ => null,
        };
        var where = verdict.Where;
        if (key == null && checker.IsEndOfStrokeChainHane(out var hookEnd))
        {
            key = "HANE_IS_NEEDED_HERE";
            where = hookEnd;
        }
        else if (key == null && verdict.Reason == RefusalReason.TooShort && proportions) key = "MUST_ALIGN_LENGTH";
        checker.ShowCorrectStroke(key == null ? null : () => drawer.ShowHint(key, where, HintMessage.FrameType.BottomCorner));
    }

    void hint(string key, StrokeVerdict verdict) => drawer.ShowHint(key, verdict.Where, HintMessage.FrameType.BottomCorner);
}
