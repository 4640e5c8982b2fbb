using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;
using QuillMoor.Looks;
using QuillMoor.Stroke;

namespace QuillMoor.Ink;

/// <summary>
/// The ink of one drawn stroke entry: the points where the pen crossed the reference stroke's gates,
/// the matching points on the reference stroke and the pen width at each. The letter judge reads the
/// reference points as the drawn head, middle and tail. A path never judges anything itself.
/// It draws itself with the active pen as a stack of strips (shadow, outlines, main) and, for
/// decorative pens, a stamp per point, and it owns the animations of finished ink.
/// </summary>
public sealed class DrawnPath : SceneObject, IDrawnStroke
{
    const string copyStripName = "copy_of_main_line_renderer";
    const string removeHaraiParticleCall = "removeHaraiParticle";
    const float stepSeconds = 0.05f;
    const float haraiParticleLinger = 0.5f;

    public Template<LineStrip> StripTemplate = InkLooks.InkStrip;
    public Template<ParticleEmitter> HaneParticleTemplate = InkLooks.HaneParticle;
    public Template<ParticleEmitter> HaraiParticleTemplate = InkLooks.HaraiParticle;
    /// <summary>The active pen's look, taken when the strips are created.</summary>
    public Template<PenTexture>? PenTextureTemplate;
    ParticleEmitter? haneParticle;
    ParticleEmitter? haraiParticle;
    bool isHaneParticleShown;
    /// <summary>The stroke being drawn is a sweep or a hook.</summary>
    public bool IsHaraiOrHane;
    bool isShowingHaraiParticle;
    /// <summary>The letter frame's width as a fraction of the screen width.</summary>
    public float FrameRelativeWidth = 1;
    /// <summary>This path continues the previous path of the letter without the pen being lifted.</summary>
    public bool IsConnectedToPrevPath;
    float currentRelativeOpacity = 1;
    public LineStrip? MainStrip;
    float mainStripStartOpacity = 1, mainStripEndOpacity = 1;
    LineStrip? shadowStrip;
    float shadowStripWidthOffset;
    float shadowStripDefaultStartOpacity, shadowStripDefaultEndOpacity;
    LineStrip? outerStrip1;
    float outerStripWidthOffset1;
    float outerStripDefaultStartOpacity1, outerStripDefaultEndOpacity1;
    LineStrip? outerStrip2;
    float outerStripWidthOffset2;
    float outerStripDefaultStartOpacity2, outerStripDefaultEndOpacity2;
    float currentPenWidth = 1;
    public readonly List<Vector2> Points = new();
    public readonly List<Vector2> ReferencePoints = new();
    public readonly List<float> PenWidth = new();
    public readonly List<PenTexture> PenTextures = new();
    bool isLastPathEndPointSet;
    Vector2 lastPathEndPoint;
    Vector2 lastPathEndRefPoint;
    float lastPathEndPenWidth;

    PenTexture? pen;
    PenManager? pens;

    public DrawnPath(string name = "DrawnPath") : base(name) { }

    /// <summary>Where the active pen comes from; the scene's pen manager unless a test gives its own.</summary>
    public PenManager Pens { get => pens ?? PenManager.Instance; set => pens = value; }

    /// <summary>Chooses strip materials and stamp sprites.</summary>
    public IRandomSource Random { get; set; } = RandomSource.Shared;

    /// <summary>The pen settings this path draws with, once the strips exist.</summary>
    public PenTexture? Pen => pen;
    public float CurrentRelativeOpacity => currentRelativeOpacity;
    public LineStrip? OuterStrip1 => outerStrip1;
    public LineStrip? OuterStrip2 => outerStrip2;
    public LineStrip? ShadowStrip => shadowStrip;

    // Queries.

    // Reference points as the drawn stroke's head, middle and tail; an empty path reads as the zero vector.
    public Vector2 GetStartPos() => ReferencePoints.Count == 0 ? Vector2.Zero : ReferencePoints[0];
    public Vector2 GetMiddlePos() => ReferencePoints.Count == 0 ? Vector2.Zero : ReferencePoints[ReferencePoints.Count / 2];
    public Vector2 GetEndPos() => ReferencePoints.Count == 0 ? Vector2.Zero : ReferencePoints[^1];

    public Vector2 GetPoint(int point_index) => Points[point_index];
    public Vector2 GetReferencePoint(int point_index) => ReferencePoints[point_index];
    public float GetPenWidth(int point_index) => PenWidth[point_index];
    public int GetNumPoints() => Points.Count;
    public List<Vector2> GetReferencePoints() => ReferencePoints;

    public static float GetTotalLength(IReadOnlyList<Vector2> points)
    {
        float length = 0;
        for (int i = 1; i < points.Count; i++) length += Vector2.Distance(points[i - 1], points[i]);
        return length;
    }

    /// <summary>Samples the list by position in the list (not by length); an empty list reads as zero.</summary>
    public static Vector2 GetInterpolatedPoint(IReadOnlyList<Vector2> points, float ratio)
    {
        if (points.Count == 0) return Vector2.Zero;
        var (lo, hi, f) = sampleIndices(points.Count, ratio);
        return points[lo] + f * (points[hi] - points[lo]);
    }

    public static float GetInterpolatedWidth(IReadOnlyList<float> widths, float ratio)
    {
        if (widths.Count == 0) return 0;
        var (lo, hi, f) = sampleIndices(widths.Count, ratio);
        return widths[lo] + f * (widths[hi] - widths[lo]);
    }

    static (int lo, int hi, float f) sampleIndices(int count, float ratio)
    {
        float x = Math.Clamp(ratio, 0f, 1f) * (count - 1);
        int lo = (int)MathF.Floor(x), hi = (int)MathF.Ceiling(x);
        return (lo, hi, Math.Clamp(x - lo, 0f, 1f));
    }

    /// <summary>Mean direction of the segments from start_index to end_index, degrees; 0 without segments.</summary>
    public float GetAverageAngle(int start_index, int end_index)
    {
        end_index = Math.Min(end_index, Points.Count - 1);
        if (end_index <= start_index) return 0;
        float sum = 0;
        for (int i = start_index; i < end_index; i++) sum += angleOf(Points[i + 1] - Points[i]);
        return sum / (end_index - start_index);
    }

    static float angleOf(Vector2 d) => MathF.Atan2(d.Y, d.X) * PathGate.RadToDeg;

    // Building the ink.

    /// <summary>The previous path's end, which a continuation path starts from so the ink shows no gap.</summary>
    public void SetLastStrokeEndPoint(Vector2 point, Vector2 reference_pos, float width)
    {
        lastPathEndPoint = point;
        lastPathEndRefPoint = reference_pos;
        lastPathEndPenWidth = width;
        isLastPathEndPointSet = true;
    }

    public void AddPoint(Vector2 point, Vector2 reference_pos, float width, bool is_extended)
    {
        if (MainStrip == null) createStrips();
        if (Points.Count == 0 && isLastPathEndPointSet)
        {
            append(lastPathEndPoint, lastPathEndRefPoint, (lastPathEndPenWidth + width) * 0.5f);
            addPenTextureSprite();
        }
        if (isShowingHaraiParticle && haraiParticle is { IsDestroyed: false } && Points.Count > 0)
            haraiParticle.LocalPosition2 = Points[^1];
        append(point, reference_pos, width);
        if (is_extended) reshapePosAndWidthCloseToTail();
        addPenTextureSprite();
        applyPenPositionsToStrips();
        ApplyPenWidthToStrips(currentPenWidth);
    }

    void append(Vector2 point, Vector2 reference_pos, float width)
    {
        Points.Add(point);
        ReferencePoints.Add(reference_pos);
        PenWidth.Add(width);
    }

    void createStrips()
    {
        var main = StripTemplate.Instantiate(this);
        MainStrip = main;
        PenTextureTemplate = Pens.GetActivePenTextureTemplate();
        pen = PenTextureTemplate.Instantiate();

        // The copies are taken while the main strip still has the template's material and colours.
        if (pen.AddOuterColor1)
        {
            outerStrip1 = copyMainStrip(-1, pen.OuterStartColor1, pen.OuterEndColor1, Vector2.Zero);
            outerStripWidthOffset1 = pen.OuterColorWidthOffset1;
            (outerStripDefaultStartOpacity1, outerStripDefaultEndOpacity1) = (outerStrip1.StartColor.Alpha, outerStrip1.EndColor.Alpha);
        }
        if (pen.AddOuterColor2)
        {
            outerStrip2 = copyMainStrip(-2, pen.OuterStartColor2, pen.OuterEndColor2, Vector2.Zero);
            outerStripWidthOffset2 = pen.OuterColorWidthOffset2;
            (outerStripDefaultStartOpacity2, outerStripDefaultEndOpacity2) = (outerStrip2.StartColor.Alpha, outerStrip2.EndColor.Alpha);
        }
        if (pen.AddDropShadow)
        {
            shadowStrip = copyMainStrip(-3, pen.ShadowColor, pen.ShadowColor, pen.DropShadowOffset);
            shadowStripWidthOffset = pen.DropShadowWidthOffset;
            (shadowStripDefaultStartOpacity, shadowStripDefaultEndOpacity) = (shadowStrip.StartColor.Alpha, shadowStrip.EndColor.Alpha);
        }

        mainStripStartOpacity = mainStripEndOpacity = pen.StripOpacity;
        main.StartColor = isLastPathEndPointSet ? pen.StripEndColor : pen.StripStartColor;
        main.EndColor = pen.StripEndColor;
        main.TextureMode = pen.StripTextureMode;
        var material = chooseMaterial(pen);
        if (material != null) main.SetTexture(material);
    }

    string? chooseMaterial(PenTexture look)
    {
        if (IsHaraiOrHane && look.StripMaterialForHarai != null) return look.StripMaterialForHarai;
        if (look.StripMaterials.Count == 0) return null;
        return look.StripMaterials[Random.Next(0, look.StripMaterials.Count)];
    }

    /// <summary>
    /// A duplicate of the main strip as it is now, beside it in the tree. A continuation path takes
    /// the end colour at both ends, so the junction shows no gradient.
    /// </summary>
    LineStrip copyMainStrip(int sorting_offset, SKColorF start_color, SKColorF end_color, Vector2 position_offset)
    {
        var main = MainStrip!;
        var copy = main.Clone(copyStripName);
        copy.StartColor = isLastPathEndPointSet ? end_color : start_color;
        copy.EndColor = end_color;
        copy.Order = main.Order + sorting_offset;
        (main.Parent ?? this).AddChild(copy);
        copy.LocalPosition = main.LocalPosition + new Vector3(position_offset, 0);
        copy.LocalScale = main.LocalScale;
        return copy;
    }

    /// <summary>
    /// A point beyond the reference tail arrives on the reference line with zero width; stretching the
    /// deviation and width of the earlier points over all of them lets an overshooting stroke run on smoothly.
    /// </summary>
    void reshapePosAndWidthCloseToTail()
    {
        int n = Points.Count;
        if (n < 2) return;
        var offsets = new Vector2[n - 1];
        var widths = new float[n - 1];
        for (int i = 0; i < n - 1; i++)
        {
            offsets[i] = Points[i] - ReferencePoints[i];
            widths[i] = PenWidth[i];
        }
        for (int i = 0; i < n; i++)
        {
            float a = (float)((n - 2) * i) / (n - 1);
            int lo = (int)MathF.Floor(a);
            int hi = Math.Min((int)MathF.Ceiling(a), n - 2);
            float f = Math.Clamp(a - lo, 0f, 1f);
            Points[i] = ReferencePoints[i] + offsets[lo] + f * (offsets[hi] - offsets[lo]);
            PenWidth[i] = widths[lo] + f * (widths[hi] - widths[lo]);
        }
    }

    void addPenTextureSprite()
    {
        if (PenTextureTemplate == null || pen == null || !pen.IsUsingTextureSprite()) return;
        var stamp = PenTextureTemplate.Instantiate(this);
        stamp.Setup(Points.Count, Random);
        if (stamp.StampRenderer is { } sprite)
        {
            sprite.Layer = MainStrip!.Layer;
            sprite.Order = MainStrip.Order + InkLooks.StampOrderOffset;
        }
        stamp.setOpacity(currentRelativeOpacity);
        PenTextures.Add(stamp);
    }

    /// <summary>Gives an empty path this path's last point, then its second-to-last: the placeholder of a skipped stroke.</summary>
    public void copyEndPointsTo(DrawnPath copy_to)
    {
        int n = Points.Count;
        if (n >= 1) copy_to.AddPoint(Points[n - 1], ReferencePoints[n - 1], PenWidth[n - 1], false);
        if (n >= 2) copy_to.AddPoint(Points[n - 2], ReferencePoints[n - 2], PenWidth[n - 2], false);
    }

    // Positions and widths.

    public void applyPenPositionsToStrips()
    {
        if (MainStrip == null) return;
        ApplyPenPositions(MainStrip);
        if (outerStrip1 != null) ApplyPenPositions(outerStrip1);
        if (outerStrip2 != null) ApplyPenPositions(outerStrip2);
        if (shadowStrip != null) ApplyPenPositions(shadowStrip);
    }

    /// <summary>The strip through the points; stamps sit on their points, turned with the stroke.</summary>
    public void ApplyPenPositions(LineStrip strip)
    {
        strip.SetPositions(Points);
        if (pen == null || !pen.IsUsingTextureSprite()) return;
        int n = Math.Min(PenTextures.Count, Points.Count);
        for (int i = 0; i < n; i++)
        {
            var stamp = PenTextures[i];
            stamp.LocalPosition = new Vector3(Points[i], 0);
            if (stamp.IsRotationFixed) continue;
            float theta = Points.Count < 2 ? 0
                : i == 0 ? angleOf(Points[1] - Points[0])
                : angleOf(Points[i] - Points[i - 1]);
            stamp.LocalRotation = theta + 90;
        }
    }

    public void ApplyPenWidthToStrips(float relative_width)
    {
        if (MainStrip == null) return;
        ApplyPenWidth(MainStrip, relative_width, 0);
        if (outerStrip1 != null) ApplyPenWidth(outerStrip1, relative_width, outerStripWidthOffset1);
        if (outerStrip2 != null) ApplyPenWidth(outerStrip2, relative_width, outerStripWidthOffset2);
        if (shadowStrip != null) ApplyPenWidth(shadowStrip, relative_width, shadowStripWidthOffset);
        applyStampSizes();
    }

    /// <summary>One width key per point at its share of the length; coincident points are spread by index.</summary>
    public void ApplyPenWidth(LineStrip strip, float relative_width, float offset_width)
    {
        if (Points.Count == 0) return;
        float widthScale = pen?.WidthScale ?? 1f;
        strip.WidthCurve = InkStripShape.WidthsAlong(Points, i => MathF.Max(0, relative_width * offset_width + widthScale * PenWidth[i] * relative_width));
    }

    /// <summary>Stamps are sized by the pen width alone; they do not follow the relative width.</summary>
    void applyStampSizes()
    {
        if (pen == null || !pen.IsUsingTextureSprite()) return;
        float viewWidth = (Scene?.Camera ?? fallbackCamera).ViewWidth;
        int n = Math.Min(PenTextures.Count, PenWidth.Count);
        for (int i = 0; i < n; i++)
            PenTextures[i].SetScaleRelativeToScreen(FrameRelativeWidth * 0.2f * pen.WidthScale * PenWidth[i], viewWidth);
    }

    static readonly Camera fallbackCamera = new();

    // Appearance.

    public void SetRelativeOpacity(float relative_opacity)
    {
        if (MainStrip != null) SetOpacity(MainStrip, mainStripStartOpacity * relative_opacity, mainStripEndOpacity * relative_opacity);
        if (outerStrip1 != null) SetOpacity(outerStrip1, outerStripDefaultStartOpacity1 * relative_opacity, outerStripDefaultEndOpacity1 * relative_opacity);
        if (outerStrip2 != null) SetOpacity(outerStrip2, outerStripDefaultStartOpacity2 * relative_opacity, outerStripDefaultEndOpacity2 * relative_opacity);
        if (shadowStrip != null) SetOpacity(shadowStrip, shadowStripDefaultStartOpacity * relative_opacity, shadowStripDefaultEndOpacity * relative_opacity);
        foreach (var stamp in PenTextures) stamp.setOpacity(relative_opacity);
        currentRelativeOpacity = relative_opacity;
    }

    /// <summary>Sets the alpha of the strip's two colours, keeping their RGB; below 0 draws nothing.</summary>
    public static void SetOpacity(LineStrip strip, float start_opacity, float end_opacity) => InkStripShape.SetOpacity(strip, start_opacity, end_opacity);

    // Animations.

    float frameTime => Scene?.Time.DeltaTime ?? 0f;

    /// <summary>Moves this path's points onto the target's shape, each at the same share of the length.</summary>
    public void MorphTo(DrawnPath end_drawn_path, float duration, bool smoothing, Action? on_morphing_finished_handler)
    {
        if (Points.Count == 0) return;
        StartRoutine(morph(end_drawn_path, duration, smoothing, on_morphing_finished_handler));
    }

    IEnumerator<object?> morph(DrawnPath target, float duration, bool smoothing, Action? handler)
    {
        var startPoints = Points.ToArray();
        var startWidths = PenWidth.ToArray();
        var share = InkStripShape.LengthShares(startPoints);
        float t = 0;
        while (t <= 1)
        {
            t += frameTime / duration;
            float mix = Transition.Blend(t, smoothing);
            // A target without points leaves the shape as it is.
            var q = target.Points.Count > 0 ? target.Points : (IReadOnlyList<Vector2>)startPoints;
            var v = target.PenWidth.Count > 0 ? target.PenWidth : (IReadOnlyList<float>)startWidths;
            for (int i = 0; i < startPoints.Length && i < Points.Count; i++)
            {
                Points[i] = startPoints[i] + mix * (GetInterpolatedPoint(q, share[i]) - startPoints[i]);
                PenWidth[i] = startWidths[i] + mix * (GetInterpolatedWidth(v, share[i]) - startWidths[i]);
            }
            applyPenPositionsToStrips();
            ApplyPenWidthToStrips(currentPenWidth);
            yield return null;
        }
        handler?.Invoke();
    }

    public void FadeTo(float end_opacity, float duration, bool smoothing)
    {
        if (Points.Count == 0) return;
        StartRoutine(fadeTo(currentRelativeOpacity, end_opacity, duration, smoothing));
    }

    IEnumerator<object?> fadeTo(float start, float end, float duration, bool smoothing)
    {
        float t = 0;
        while (t <= 1)
        {
            t += frameTime / duration;
            SetRelativeOpacity(start + (end - start) * Transition.Blend(t, smoothing));
            yield return null;
        }
    }

    /// <summary>Shrinks and fades the ink in ten steps of 0.05 s, then removes the path.</summary>
    public void FadeOut()
    {
        if (Points.Count == 0)
        {
            Destroy();
            return;
        }
        StartRoutine(fadeOut());
    }

    IEnumerator<object?> fadeOut()
    {
        float opacity = currentRelativeOpacity;
        for (int step = 1; step <= 10; step++)
        {
            ApplyPenWidthToStrips(1 - 0.1f * step);
            opacity -= 0.05f;
            SetRelativeOpacity(opacity);
            yield return Wait.Seconds(stepSeconds);
        }
        Destroy();
    }

    /// <summary>A flash behind the ink that spreads to three times its width and fades out.</summary>
    public void SpreadEmphasize(SKColorF emphasize_color)
    {
        if (Points.Count == 0 || MainStrip == null) return;
        var flash = copyMainStrip(-1, emphasize_color, emphasize_color, Vector2.Zero);
        flash.Texture = null;
        StartRoutine(spread(flash));
    }

    IEnumerator<object?> spread(LineStrip flash)
    {
        for (int step = 1; step <= 10; step++)
        {
            ApplyPenWidth(flash, 1 + 0.2f * step, 0);
            float alpha = 1 - 0.15f * step;
            SetOpacity(flash, alpha, alpha);
            yield return Wait.Seconds(stepSeconds);
        }
        flash.Destroy();
    }

    const int burnSteps = 34;
    /// <summary>The step from which the glow over a textured ink fades out.</summary>
    const int burnFadeFromStep = 22;

    /// <summary>
    /// A glow over the ink that thins back to the ink's own colour in about 1.7 s. The glow stays
    /// as opaque as the ink and turns into the ink's colour instead of fading out: the glows of the
    /// joined paths of one stroke overlap at their ends, and translucent ones would show a brighter
    /// disc at every junction. Over a textured ink the ink's colour is only the texture's tint (often
    /// white), so that glow fades out in its last third and ends in the pen's own look, nearly the
    /// ink's colour by then, when a disc hardly shows.
    /// </summary>
    public void BurnEmphasize(SKColorF emphasize_color)
    {
        if (Points.Count == 0 || MainStrip == null) return;
        var glow = copyMainStrip(1, emphasize_color, emphasize_color, Vector2.Zero);
        glow.Texture = null;
        StartRoutine(burn(glow, emphasize_color, pen!.StripEndColor, fadesOut: MainStrip.Texture != null));
    }

    IEnumerator<object?> burn(LineStrip glow, SKColorF color, SKColorF ink, bool fadesOut)
    {
        for (int step = 1; step <= burnSteps; step++)
        {
            ApplyPenWidth(glow, 1 - 0.015f * step, 0);
            float mix = Math.Min(1, 0.03f * step);
            float alpha = MainStrip!.EndColor.Alpha;
            if (fadesOut && step > burnFadeFromStep) alpha *= (float)(burnSteps - step) / (burnSteps - burnFadeFromStep);
            var blended = new SKColorF(color.Red + (ink.Red - color.Red) * mix, color.Green + (ink.Green - color.Green) * mix,
                color.Blue + (ink.Blue - color.Blue) * mix, alpha);
            glow.StartColor = blended;
            glow.EndColor = blended;
            yield return Wait.Seconds(stepSeconds);
        }
        glow.Destroy();
    }

    /// <summary>Sparks along the stroke's direction, once per path.</summary>
    public void AddHaneParticle()
    {
        if (isHaneParticleShown || Points.Count == 0) return;
        isHaneParticleShown = true;
        float angle = GetAverageAngle(0, Points.Count - 1);
        haneParticle = HaneParticleTemplate.Instantiate(this);
        haneParticle.LocalPosition2 = Points[0];
        haneParticle.SetUniformScale(0.5f);
        haneParticle.LocalRotation = angle;
        haneParticle.Direction = angle;
        haneParticle.Play();
    }

    public void StartHaraiParticle()
    {
        if (haraiParticle == null && Points.Count > 0)
        {
            haraiParticle = HaraiParticleTemplate.Instantiate(this);
            haraiParticle.LocalPosition2 = Points[^1];
            haraiParticle.Play();
        }
        isShowingHaraiParticle = true;
    }

    public void StopHaraiParticle()
    {
        if (haraiParticle is not { IsDestroyed: false } effect) return;
        effect.StopEmission();
        if (!IsScheduled(removeHaraiParticleCall)) Schedule(removeHaraiParticleCall, haraiParticleLinger, effect.Destroy);
    }
}
