/*
 * Tests how DrawnPath turns pen points into strips, stamps and particles, and how its animations
 * change them over time. The first class builds paths through InkWorld, advances them with
 * world.Step and reads widths, colours, positions and children directly from the objects. Its
 * animation tests count steps, so the step length passed in is part of what they check. The second
 * class renders paths through a headless host and measures the pixels, which also covers the joint
 * between two connected paths.
 */
using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;
using QuillMoor.Ink;
using QuillMoor.Looks;

namespace QuillMoor.Tests.Ink;

public class DrawnPathTests
{
    /// <summary>
    /// At this length one world step advances the fade-out and the emphases by exactly one of their
    /// own steps, which the counts in those tests rely on.
    /// </summary>
    const float Step = 0.05f;
    static readonly SKColorF startRed = new(1, 0, 0, 1), endBlue = new(0, 0, 1, 1);

    /// <summary>
    /// Every read builds a new template. The layers have different offsets and opacities, so a
    /// value taken from the wrong layer shows up in the assertions.
    /// </summary>
    static Template<PenTexture> layeredLook => InkWorld.Look(p =>
    {
        p.StripStartColor = startRed;
        p.StripEndColor = endBlue;
        p.AddOuterColor1 = true; p.OuterStartColor1 = new(0, 1, 0, 1); p.OuterEndColor1 = new(1, 1, 0, 1); p.OuterColorWidthOffset1 = 0.1f;
        p.AddOuterColor2 = true; p.OuterStartColor2 = new(0, 1, 1, 0.5f); p.OuterEndColor2 = new(1, 0, 1, 0.5f); p.OuterColorWidthOffset2 = 0.2f;
        p.AddDropShadow = true; p.ShadowColor = new(0, 0, 0, 0.25f); p.DropShadowWidthOffset = 0.05f; p.DropShadowOffset = new(0.03f, -0.04f);
        p.StripOpacity = 0.6f;
        p.WidthScale = 2f;
    });

    static Template<PenTexture> stampLook => InkWorld.Look(p =>
    {
        p.Sprites = ["PenTextures/stamp_flower_pink"];
        p.UseSpriteInRoundRobin = true;
    });

    /// <summary>
    /// Looks at direct children only and returns a copy, so it has to be called again after each
    /// step that may add or remove a strip.
    /// </summary>
    static LineStrip[] strips(DrawnPath path) => path.Children.OfType<LineStrip>().ToArray();

    [Fact]
    public void LayerStackSitsBelowTheMainStripWithItsOwnWidthsAndTheShadowOffset()
    {
        var world = new InkWorld(layeredLook);
        var path = world.PathThrough(InkWorld.Line(3), width: 0.3f);
        var main = path.MainStrip!;

        // Sorted before comparing: this shows four consecutive orders with the main strip on top,
        // not which lower layer has which place.
        Assert.Equal([main.Order - 3, main.Order - 2, main.Order - 1, main.Order], strips(path).Select(s => s.Order).Order());
        Assert.Equal(new Vector3(0.03f, -0.04f, 0), path.ShadowStrip!.LocalPosition - main.LocalPosition);
        // Width = relative · offset + WidthScale · pen width · relative, at relative 1.
        Assert.Equal(0.6f, main.WidthCurve.Evaluate(0.5f), 4);
        // With pen width 0.3 and WidthScale 2 the main strip is 0.6 wide; the offsets 0.1, 0.2 and
        // 0.05 are added unscaled, giving 0.7, 0.8 and 0.65.
        Assert.Equal(0.7f, path.OuterStrip1!.WidthCurve.Evaluate(0.5f), 4);
        Assert.Equal(0.8f, path.OuterStrip2!.WidthCurve.Evaluate(0.5f), 4);
        Assert.Equal(0.65f, path.ShadowStrip.WidthCurve.Evaluate(0.5f), 4);
        Assert.All(strips(path), s => Assert.Equal(3, s.PositionCount));
    }

    [Fact]
    public void RelativeOpacityScalesEachStripsFullOpacity()
    {
        var world = new InkWorld(layeredLook);
        var path = world.PathThrough(InkWorld.Line(3));
        path.SetRelativeOpacity(0.5f);

        // Each strip keeps its own full opacity as the factor: 0.6, 1, 0.5 and 0.25, all halved
        // here. Start and end colours are sampled in turn.
        Assert.Equal(0.3f, path.MainStrip!.StartColor.Alpha, 4);   // StripOpacity 0.6
        Assert.Equal(0.5f, path.OuterStrip1!.EndColor.Alpha, 4);
        Assert.Equal(0.25f, path.OuterStrip2!.StartColor.Alpha, 4);
        Assert.Equal(0.125f, path.ShadowStrip!.EndColor.Alpha, 4);
        Assert.Equal(1f, path.MainStrip.StartColor.Red);           // colour kept
        Assert.Equal(0.5f, path.CurrentRelativeOpacity);
    }

    [Fact]
    public void ContinuationStartsAtTheJunctionWithTheMeanWidthAndNoColourGradient()
    {
        var world = new InkWorld(layeredLook);
        var path = world.NewPath();
        // Has to come before the first AddPoint, which then places the junction in front of its
        // own point, so one call leaves two points in the path.
        path.SetLastStrokeEndPoint(new Vector2(-1, 2), new Vector2(-1.1f, 2), 0.5f);
        path.AddPoint(new Vector2(0, 2), new Vector2(0, 2.1f), 0.3f, false);

        Assert.Equal([new Vector2(-1, 2), new Vector2(0, 2)], path.Points);
        Assert.Equal([new Vector2(-1.1f, 2), new Vector2(0, 2.1f)], path.ReferencePoints);
        // The mean of the previous stroke's final width and the first new one: (0.5 + 0.3) / 2 =
        // 0.4.
        Assert.Equal(0.4f, path.PenWidth[0], 5);
        // The stroke before it ended in the end colour, so a continuation stays in that colour
        // from its start. Only the colour is compared here, with the alpha set to 1.
        Assert.Equal(endBlue, path.MainStrip!.StartColor.WithAlpha(1));
        Assert.Equal(path.OuterStrip1!.EndColor, path.OuterStrip1.StartColor);
        Assert.Equal(path.ShadowStrip!.EndColor, path.ShadowStrip.StartColor);

        // A path without a junction begins in the start colour, so the change above comes from the
        // continuation.
        var fresh = world.PathThrough(InkWorld.Line(2));
        Assert.Equal(startRed, fresh.MainStrip!.StartColor);
    }

    /// <summary>
    /// The rotation is the segment's direction plus 90 degrees: along +x is 0 and gives 90, upwards
    /// is 90 and gives 180, towards -x is 180 and gives 270.
    /// </summary>
    public static TheoryData<string, Vector2[], float[]> StampTurns => new()
    {
        { "a single point is turned by 90", [new(1, 1)], [90] },
        { "along +x", [new(0, 0), new(1, 0)], [90, 90] },
        { "the first takes the first segment, later ones the segment before them", [new(0, 0), new(0, 1), new(-1, 1)], [180, 180, 270] },
    };

    [Theory]
    [MemberData(nameof(StampTurns))]
    public void StampsSitOnTheirPointsTurnedWithTheStroke(string why, Vector2[] points, float[] rotations)
    {
        var world = new InkWorld(stampLook);
        var path = world.PathThrough(points);

        // One stamp for each point, placed exactly on it.
        Assert.Equal(points.Length, path.PenTextures.Count);
        Assert.Equal(points, path.PenTextures.Select(s => s.LocalPosition2));
        Assert.True(rotations.Zip(path.PenTextures, (r, s) => MathF.Abs(r - s.LocalRotation) < 1e-3f).All(x => x), why);
    }

    [Fact]
    public void StampsAreSizedByPenWidthAndFrameButNotByTheRelativeWidth()
    {
        var world = new InkWorld(stampLook);
        var path = world.PathThrough(InkWorld.Line(2), width: 0.5f, before: p => p.FrameRelativeWidth = 0.8f);
        float viewWidth = new Camera().ViewWidth;
        float expected = 0.8f * 0.2f * 0.5f * viewWidth;     // sprite is 1 unit wide at scale 1

        Assert.Equal(expected, path.PenTextures[1].LocalScale.X, 4);
        // The relative width narrows only the strip, 0.3 * 0.5 = 0.15; the stamp keeps the size it
        // had.
        path.ApplyPenWidthToStrips(0.3f);
        Assert.Equal(expected, path.PenTextures[1].LocalScale.X, 4);
        Assert.Equal(0.15f, path.MainStrip!.WidthCurve.Evaluate(1), 4);
    }

    [Fact]
    public void AnExtendedTailPointStretchesTheEarlierDeviationAndWidthOverAllPoints()
    {
        var world = new InkWorld();
        var path = world.NewPath();
        // Each point is added as its reference plus a deviation, so these two vectors are what has
        // to be found again after the stretch.
        Vector2 d0 = new(0.1f, 0.2f), d1 = new(-0.3f, 0.1f);
        path.AddPoint(new Vector2(0, 0) + d0, new Vector2(0, 0), 0.4f, false);
        path.AddPoint(new Vector2(1, 0) + d1, new Vector2(1, 0), 0.2f, false);
        // The tail point arrives without a deviation and with width 0, and neither is kept. The
        // two earlier samples are spread over three points at shares 0, 0.5 and 1, so the tail
        // takes the second sample and lies at (1.7, 0.1), while the middle point takes the mean of
        // both.
        path.AddPoint(new Vector2(2, 0), new Vector2(2, 0), 0, true);

        var offsets = path.Points.Zip(path.ReferencePoints, (p, r) => p - r).ToArray();
        AssertNear(d0, offsets[0]);
        AssertNear((d0 + d1) / 2, offsets[1]);
        AssertNear(d1, offsets[2]);
        Assert.Equal([0.4f, 0.3f, 0.2f], path.PenWidth.Select(w => MathF.Round(w, 5)));
        // Earlier points have moved, so the strip must have been updated as a whole and not merely
        // extended.
        Assert.Equal(path.Points, path.MainStrip!.Positions);
    }

    [Fact]
    public void FadeOutShrinksAndFadesInTenStepsThenRemovesThePath()
    {
        var world = new InkWorld();
        // With no points there is nothing to animate, and the path is destroyed within the call
        // itself.
        var empty = world.NewPath();
        empty.FadeOut();
        Assert.True(empty.IsDestroyed);

        var path = world.PathThrough(InkWorld.Line(4), width: 0.3f);
        path.FadeOut();
        var widths = new List<float>();
        var alphas = new List<float>();
        // Each step takes a tenth off the width and 0.05 off the opacity: 0.27 and 0.95 after the
        // first, 0 and 0.5 after the tenth. The ink vanishes by its width, not by its opacity.
        for (int i = 0; i < 10; i++)
        {
            world.Step(Step);
            widths.Add(MathF.Round(path.MainStrip!.WidthCurve.Evaluate(0.5f), 4));
            alphas.Add(MathF.Round(path.MainStrip.StartColor.Alpha, 4));
        }
        // The tenth step still leaves the path in place; the eleventh removes it.
        Assert.False(path.IsDestroyed);
        Assert.Equal(Enumerable.Range(1, 10).Select(k => MathF.Round(0.3f * (1 - 0.1f * k), 4)), widths);
        Assert.Equal(Enumerable.Range(1, 10).Select(k => MathF.Round(1 - 0.05f * k, 4)), alphas);
        world.Step(Step);
        Assert.True(path.IsDestroyed);
    }

    [Fact]
    public void MorphKeepsItsPointCountAndLandsEachPointAtItsShareOfTheLengthOnTheTarget()
    {
        var world = new InkWorld();
        // Uneven spacing: the shares of length 0, 0.1, 0.2, 0.6, 1 differ from the index ratios.
        Vector2[] from = [new(0, 1), new(0.4f, 1), new(0.8f, 1), new(2.4f, 1), new(4, 1)];
        // The segments are 0.4, 0.4, 1.6 and 1.6 long, 4 in all, so the second point has a share
        // of 0.4 / 4 = 0.1, where its index would give 0.25.
        var path = world.PathThrough(from, width: 0.2f);
        // Twenty points against five: the morph must sample the target and not copy its points one
        // to one.
        var target = world.PathThrough(Enumerable.Range(0, 20).Select(i => new Vector2(i * 0.1f, -i * 0.05f)), width: 0.5f);
        int finished = 0;
        path.MorphTo(target, 0.5f, true, () => finished++);

        // 0.5 s is 30 frames at 60 per second; the range leaves up to two more for the animation
        // to finish.
        int frames = world.StepUntil(() => finished > 0, 1 / 60f);
        Assert.InRange(frames, 30, 32);
        Assert.Equal(5, path.GetNumPoints());
        float[] shares = [0, 0.1f, 0.2f, 0.6f, 1];
        for (int i = 0; i < 5; i++) AssertNear(DrawnPath.GetInterpolatedPoint(target.Points, shares[i]), path.Points[i]);
        Assert.All(path.PenWidth, w => Assert.Equal(0.5f, w, 4));
        // Further frames after the end show that the callback is not repeated.
        world.Step(1 / 60f, 10);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void AnimationsOfAnEmptyPathDoNothingAndMorphNeverCallsBack()
    {
        var world = new InkWorld();
        var empty = world.NewPath();
        var target = world.PathThrough(InkWorld.Line(3));
        bool called = false;
        empty.MorphTo(target, 0.1f, false, () => called = true);
        empty.FadeTo(0, 0.1f, false);
        empty.SpreadEmphasize(InkLooks.AcceptedFlash);
        empty.BurnEmphasize(InkLooks.RadicalGlow);
        // Four seconds, far beyond the 0.1 s given to the morph and the fade, so a late callback
        // would have been seen.
        world.Step(0.1f, 40);
        Assert.False(called);
        // Neither emphasis left a strip behind on a path without points.
        Assert.Empty(empty.Children);
        Assert.False(empty.IsDestroyed);
    }

    public static TheoryData<string, int, int, float> Emphasis => new()
    {
        // name, order offset, steps until removed, width factor after the first step
        { nameof(DrawnPath.SpreadEmphasize), -1, 10, 1.2f },
        { nameof(DrawnPath.BurnEmphasize), 1, 34, 0.985f },
    };

    [Theory]
    [MemberData(nameof(Emphasis))]
    public void TwoEmphasesAtOnceEachRemoveTheirOwnStrip(string method, int orderOffset, int steps, float firstWidth)
    {
        var world = new InkWorld();
        var path = world.PathThrough(InkWorld.Line(4), width: 0.3f);
        // The table can carry only the method's name, so the call is chosen here, each emphasis
        // with its own colour.
        void emphasize() { if (method == nameof(DrawnPath.SpreadEmphasize)) path.SpreadEmphasize(InkLooks.AcceptedFlash); else path.BurnEmphasize(InkLooks.RadicalGlow); }

        emphasize();
        world.Step(Step);
        var first = strips(path).Single(s => s != path.MainStrip);
        Assert.Equal(path.MainStrip!.Order + orderOffset, first.Order);
        // After one step the spread has grown to 0.36, while the burn has shrunk to 0.2955.
        Assert.Equal(0.3f * firstWidth, first.WidthCurve.Evaluate(0.5f), 4);
        // Four steps have now run, so the second emphasis trails the first by four. That gap tells
        // the two removals apart.
        world.Step(Step, 3);
        emphasize();
        Assert.Equal(3, strips(path).Length);

        // Brings the first emphasis to its full count, for the spread 4 + 6 = 10. The next step
        // removes it and leaves the main strip and the second one.
        world.Step(Step, steps - 4);
        Assert.Equal(3, strips(path).Length);   // the first has run its last step but not yet removed itself
        world.Step(Step);
        Assert.Equal(2, strips(path).Length);
        // The second has these four steps left. For the spread it has run 7 by now, and the
        // eleventh removes it.
        world.Step(Step, 4);
        Assert.Equal([path.MainStrip], strips(path));
    }

    [Fact]
    public void TheRadicalGlowTurnsIntoTheInksColourAtTheInksOpacity()
    {
        var world = new InkWorld(InkWorld.Look(p => { p.StripStartColor = p.StripEndColor = new SKColorF(0, 0, 1, 1); }));
        var path = world.PathThrough(InkWorld.Line(4));
        path.SetRelativeOpacity(0.8f);
        path.BurnEmphasize(InkLooks.RadicalGlow);
        world.Step(Step);
        var glow = strips(path).Single(s => s != path.MainStrip);
        Assert.Equal(0.8f, glow.StartColor.Alpha, 4);
        // The ink has no red, so 0.97 of the glow's red means that the first step has blended 3 %
        // of the way to the ink.
        Assert.Equal(InkLooks.RadicalGlow.Red * 0.97f, glow.StartColor.Red, 4);
        // 33 steps in all, one before the last of the 34 that the strip lives, so it still exists
        // with its colour almost wholly the ink's.
        world.Step(Step, 32);
        Assert.True(glow.EndColor.Red < 0.03f && glow.EndColor.Blue > 0.97f, $"{glow.EndColor}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRadicalGlowEndsInThePensOwnLook(bool textured)
    {
        // A white tint over a texture: a glow that ended in the tint alone would leave a bare white band.
        var world = new InkWorld(InkWorld.Look(p =>
        {
            p.StripStartColor = p.StripEndColor = new SKColorF(1, 1, 1, 1);
            if (textured) p.StripMaterials = ["PenTextures/strip_road"];
        }));
        var path = world.PathThrough(InkWorld.Line(4));
        path.BurnEmphasize(InkLooks.RadicalGlow);
        world.Step(Step);
        var glow = strips(path).Single(s => s != path.MainStrip);
        // The glow stays without a texture even over a textured pen, which is why it has to fade
        // there and cannot simply take on the tint.
        Assert.Null(glow.Texture);
        Assert.Equal(1f, glow.EndColor.Alpha, 4);
        world.Step(Step, 32);
        // Untextured, the opaque glow has become the ink's colour; textured, it has nearly faded away.
        Assert.Equal(textured ? 1f / 12 : 1f, glow.EndColor.Alpha, 3);
        // Both ends have the same alpha, so the glow fades evenly along the stroke.
        Assert.Equal(glow.StartColor.Alpha, glow.EndColor.Alpha);
    }

    [Fact]
    public void FadeToBlendsFromTheCurrentOpacityAndStops()
    {
        var world = new InkWorld();
        var path = world.PathThrough(InkWorld.Line(3));
        path.SetRelativeOpacity(0.2f);
        // The fade starts from 0.2 and not from 0: after half of the 0.1 s it is at 0.2 + 0.8 / 2
        // = 0.6.
        path.FadeTo(1, 0.1f, false);
        world.Step(0.05f);
        Assert.Equal(0.6f, path.CurrentRelativeOpacity, 4);
        world.Step(0.05f, 3);
        Assert.Equal(1f, path.CurrentRelativeOpacity, 4);
        // Setting the opacity by hand after the end shows that the finished fade no longer writes
        // to it.
        path.SetRelativeOpacity(0.3f);
        world.Step(0.05f);
        Assert.Equal(0.3f, path.CurrentRelativeOpacity, 4);
    }

    [Fact]
    public void HookSparksShowOnceAndTheSweepTrailFollowsOnePointBehindTheTip()
    {
        var world = new InkWorld();
        var path = world.PathThrough(InkWorld.Line(3));
        path.AddHaneParticle();
        path.AddHaneParticle();
        Assert.Single(path.Children.OfType<ParticleEmitter>());

        path.StartHaraiParticle();
        path.StartHaraiParticle();
        // Children are listed in the order they were added, so the last emitter is the trail and
        // the earlier one holds the hook sparks.
        var trail = path.Children.OfType<ParticleEmitter>().Last();
        Assert.Equal(2, path.Children.OfType<ParticleEmitter>().Count());
        path.AddPoint(new Vector2(5, 0), new Vector2(5, 0), 0.3f, false);
        // The new tip is at x = 5, but the trail sits on the point before it, at x = 0.4.
        Assert.Equal(new Vector2(0.4f, 0), trail.LocalPosition2);

        // Stopping ends the emission at once, while the emitter itself remains for a time: it is
        // still there after 0.3 s and gone by 0.6 s.
        path.StopHaraiParticle();
        Assert.False(trail.IsEmitting);
        world.Step(0.3f);
        Assert.False(trail.IsDestroyed);
        world.Step(0.3f);
        Assert.True(trail.IsDestroyed);
        path.AddPoint(new Vector2(6, 0), new Vector2(6, 0), 0.3f, false);   // the gone trail is left alone
    }

    public static TheoryData<string, bool, string[], string?, string?> Materials => new()
    {
        { "no list keeps the template's", false, [], "PenTextures/strip_brush_harai", null },
        { "harai material for a sweep", true, ["PenTextures/strip_brush"], "PenTextures/strip_brush_harai", "PenTextures/strip_brush_harai" },
        { "the list otherwise", false, ["PenTextures/strip_brush"], "PenTextures/strip_brush_harai", "PenTextures/strip_brush" },
        { "a sweep without a harai material", true, ["PenTextures/strip_brush"], null, "PenTextures/strip_brush" },
    };

    [Theory]
    [MemberData(nameof(Materials))]
    public void MaterialFollowsTheStrokeKind(string why, bool harai, string[] materials, string? haraiMaterial, string? expected)
    {
        // With an empty material list the look gets no harai material either, so the path keeps
        // the template's strip, here one without a texture. IsHaraiOrHane is set through the
        // before hook, so it is in place when the strip is made.
        var world = new InkWorld(InkWorld.Look(p => { p.StripMaterials = materials.ToList(); p.StripMaterialForHarai = materials.Length == 0 ? null : haraiMaterial; }));
        var path = world.PathThrough(InkWorld.Line(2), before: p => p.IsHaraiOrHane = harai);
        // The cache returns one instance per name, so identity is enough to tell which material
        // was chosen.
        var want = expected == null ? null : TextureCache.Default.Get(expected);
        Assert.True(ReferenceEquals(want, path.MainStrip!.Texture), why);
    }

    [Fact]
    public void AverageAngleIsTheMeanSegmentDirection()
    {
        var world = new InkWorld();
        var path = world.PathThrough([new(0, 0), new(1, 0), new(1, 1), new(1, 2)]);
        // The segments point to 0, 90 and 90 degrees, with a mean of 60. The straight line from
        // first to last point would give about 63.4, so the two cannot be confused.
        Assert.Equal(60f, path.GetAverageAngle(0, 3), 3);
        // An end index past the last point is cut back to it, leaving two segments of 90 degrees;
        // a single point has no segment and gives 0.
        Assert.Equal(90f, path.GetAverageAngle(1, 99), 3);
        Assert.Equal(0f, world.PathThrough([new(1, 1)]).GetAverageAngle(0, 0));
    }

    /// <summary>
    /// Compares by distance, because interpolated points carry rounding errors that exact equality
    /// would reject.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

/// <summary>
/// Checks the ink as rendered pixels, since a gap between two strips does not show in their point
/// lists.
/// </summary>
public class DrawnPathRenderingTests
{
    // 400 x 400 pixels, 10 units high: 40 pixels per unit, the origin at the centre.
    const int Size = 400;
    const float PixelsPerUnit = Size / Camera.ViewHeight;

    /// <summary>
    /// The host renders the same scene that InkWorld owns, and the paths are added under a fresh
    /// frame object before the one step and the draw. The image is copied into a bitmap because the
    /// host is disposed on return; the caller disposes the bitmap. A white background lets dark ink
    /// be found by its red channel.
    /// </summary>
    static SKBitmap draw(Action<SceneObject, InkWorld> write)
    {
        var world = new InkWorld();
        using var host = new HeadlessHost(Size, Size, scene: world.Scene);
        host.Renderer.ClearColor = SKColors.White;
        write(world.Scene.Add(new SceneObject("frame")), world);
        host.Step();
        return SKBitmap.FromImage(host.Draw());
    }

    /// <summary>
    /// World x = 0 falls on column 200 and x = -2.9 on 200 - 116 = 84.
    /// </summary>
    static int column(float x) => (int)(x * PixelsPerUnit + Size / 2f);

    /// <summary>Inked pixels (darker than mid grey) in the column at world x.</summary>
    static int inkHeight(SKBitmap bitmap, float x) =>
        Enumerable.Range(0, Size).Count(y => bitmap.GetPixel(column(x), y).Red < 128);

    [Fact]
    public void InkFollowsThePenWidthsAndAContinuedStrokeShowsNoGapAtTheJunction()
    {
        // One straight stroke written as two paths: a wide body, then a tail that tapers away, its
        // points further apart than the ink is wide, so only the junction point closes the gap.
        using var bitmap = draw((frame, world) =>
        {
            // Nine points from x = -3 to x = -1, all 0.8 wide.
            var head = frame.AddChild(new DrawnPath { Pens = world.Pens });
            for (int i = 0; i <= 8; i++) head.AddPoint(new Vector2(-3 + 0.25f * i, 0), new Vector2(-3 + 0.25f * i, 0), 0.8f, false);
            var tail = frame.AddChild(new DrawnPath { Pens = world.Pens, IsConnectedToPrevPath = true });
            // Passes on the head's last point, reference and width before the tail gets its own
            // points, so the tail starts on the head's end and not a whole unit further on.
            tail.SetLastStrokeEndPoint(head.Points[^1], head.ReferencePoints[^1], head.PenWidth[^1]);
            // The tail's points lie at x = 0, 1, 2 and 3 with widths 0.64, 0.48, 0.32 and 0.16.
            for (int i = 1; i <= 4; i++) tail.AddPoint(new Vector2(-1 + i, 0), new Vector2(-1 + i, 0), 0.8f * (1 - i / 5f), false);
        });

        // Both paths lie on y = 0, the middle row, so every column between the ends must be dark
        // there.
        int centreRow = Size / 2;
        for (int x = column(-2.9f); x <= column(2.9f); x++)
            Assert.True(bitmap.GetPixel(x, centreRow).Red < 60, $"gap in the ink at pixel {x}");
        Assert.InRange(inkHeight(bitmap, -2), 0.8f * PixelsPerUnit - 2, 0.8f * PixelsPerUnit + 2);
        // The tail begins at the mean of 0.8 and 0.64, 0.72 or about 29 pixels, where the head is
        // still 32 wide, hence the wider margin below.
        Assert.InRange(inkHeight(bitmap, -1), 0.8f * PixelsPerUnit - 3, 0.8f * PixelsPerUnit + 2);
        // Along the taper the ink narrows with the pen width.
        Assert.InRange(inkHeight(bitmap, 1), 0.48f * PixelsPerUnit - 3, 0.48f * PixelsPerUnit + 3);
        // 0.32 units are 12.8 pixels, against 19.2 one unit earlier.
        Assert.InRange(inkHeight(bitmap, 2), 0.32f * PixelsPerUnit - 3, 0.32f * PixelsPerUnit + 3);
    }
}
