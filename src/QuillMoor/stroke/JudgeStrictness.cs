namespace QuillMoor.Stroke;

/// <summary>
/// How much of the reference's proportions and lengths a difficulty asks for. Easy takes a stroke
/// with the right start, direction, order and shape that covers most of its line; hard holds it to
/// the reference's length and borders, and the child is told which was wrong.
/// </summary>
/// <param name="StopShortShare">Share of its line a stroke may stop short of its tail, beyond the goal every stroke has.</param>
/// <param name="StopShortAtJunction">Share of the frame a stroke whose tail meets another stroke may stop short of it.</param>
/// <param name="MaxStopShortShare">The most of its line a stroke may stop short by (0.1 more for the final run of a turning stroke).</param>
/// <param name="LengthSlack">Share of the frame an end may lie off the level of the stroke its length follows; null: length is not judged.</param>
/// <param name="RunThroughShare">Share of the run-through threshold a stroke that must run through another has to show.</param>
/// <param name="ShowsProportionHints">Whether a refusal for length or running through says so, with the guide line, besides tracing the stroke.</param>
public sealed record JudgeStrictness(float StopShortShare, float StopShortAtJunction, float MaxStopShortShare, float? LengthSlack, float RunThroughShare, bool ShowsProportionHints)
{
    public static readonly JudgeStrictness Easy = new(0.3f, 0.32f, 0.55f, null, 0, false);
    public static readonly JudgeStrictness Medium = new(0.2f, 0.26f, 0.5f, 0.15f, 0.7f, false);
    public static readonly JudgeStrictness Hard = new(0, 0, 0, 0.1f, 1, true);
}
