using System.Numerics;
using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// A strip of ink through a list of positions: width from a curve over the normalised length
/// times Width, colour blended from StartColor to EndColor along the length, round caps and joins,
/// optionally a texture laid along it (stretched, tiled, or by segment). It draws as one
/// antialiased shape, so a translucent strip has the same alpha everywhere, also where it turns
/// back on itself. Two equal positions draw a disc. What it drew is kept as pixels and reused
/// until it or its place on the canvas changes.
/// </summary>
public sealed class LineStrip(string name = "LineStrip") : Drawable(name)
{
    readonly List<Vector2> positions = new();
    readonly StripOutline outline = new();
    readonly StripMesh mesh = new();
    bool outlineDirty = true;
    bool meshDirty = true;
    float meshMargin;
    readonly RasterCache cache = new();
    int version;

    WidthCurve widthCurve = WidthCurve.Constant(1f);
    float width = 0.1f;
    SKColorF startColor = SKColors.Black;
    SKColorF endColor = SKColors.Black;
    SKImage? texture;
    StripTextureMode textureMode;
    float tileLength;

    readonly SKPaint fillPaint = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    readonly SKPaint meshPaint = new() { BlendMode = SKBlendMode.Src, Color = SKColors.White, IsDither = true };
    readonly SKPaint maskPaint = new() { IsAntialias = true, BlendMode = SKBlendMode.DstOut, Color = SKColors.Black };

    /// <summary>Whether the positions are world coordinates (the object's own placement is then ignored).</summary>
    public bool UseWorldSpace { get; set; }

    public IReadOnlyList<Vector2> Positions => positions;
    public int PositionCount => positions.Count;

    public WidthCurve WidthCurve { get => widthCurve; set { widthCurve = value; Changed(); } }
    /// <summary>Multiplies the width curve; in the strip's units.</summary>
    public float Width { get => width; set { width = value; Changed(); } }
    public SKColorF StartColor { get => startColor; set { startColor = value; LookChanged(); } }
    public SKColorF EndColor { get => endColor; set { endColor = value; LookChanged(); } }
    public SKImage? Texture { get => texture; set { texture = value; LookChanged(); } }
    public StripTextureMode TextureMode { get => textureMode; set { textureMode = value; LookChanged(); } }
    /// <summary>Length of one tile in Tile mode; 0 means the texture's aspect at the strip's width.</summary>
    public float TileLength { get => tileLength; set { tileLength = value; LookChanged(); } }

    /// <summary>Sets the texture from a resource name ("PenTextures/strip_brush"); null clears it.</summary>
    public void SetTexture(string? textureName) => Texture = textureName == null ? null : TextureCache.Default.Get(textureName);

    public void SetPositions(IEnumerable<Vector2> points)
    {
        positions.Clear();
        positions.AddRange(points);
        Changed();
    }

    public void AddPosition(Vector2 point)
    {
        positions.Add(point);
        Changed();
    }

    public void SetPosition(int index, Vector2 point)
    {
        positions[index] = point;
        Changed();
    }

    public void ClearPositions()
    {
        positions.Clear();
        Changed();
    }

    /// <summary>The width at a normalised position along the strip.</summary>
    public float WidthAt(float t) => widthCurve.Evaluate(t) * width;

    /// <summary>A copy with every setting, the positions and the local placement, not yet in the tree.</summary>
    public LineStrip Clone(string cloneName)
    {
        var copy = new LineStrip(cloneName)
        {
            UseWorldSpace = UseWorldSpace, widthCurve = widthCurve, width = width,
            startColor = startColor, endColor = endColor, texture = texture,
            textureMode = textureMode, tileLength = tileLength,
            Layer = Layer, Order = Order, ScreenSpace = ScreenSpace, Opacity = Opacity,
            LocalPosition = LocalPosition, LocalScale = LocalScale, LocalRotation = LocalRotation,
        };
        copy.positions.AddRange(positions);
        return copy;
    }

    void Changed()
    {
        outlineDirty = true;
        LookChanged();
    }

    void LookChanged()
    {
        meshDirty = true;
        version++;
    }

    public override void Paint(SKCanvas canvas, RenderContext context)
    {
        if (positions.Count == 0) return;
        if (UseWorldSpace) canvas.SetMatrix(context.WorldToCanvas);
        if (outlineDirty)
        {
            outline.Build(positions, widthCurve, width);
            outlineDirty = false;
        }
        var path = outline.Path;
        if (path.IsEmpty) return;
        // A strip of one alpha is painted opaque and gets its alpha with the opacity.
        var oneAlpha = texture == null && startColor.Alpha == endColor.Alpha;
        cache.Draw(canvas, path.Bounds, version, WorldOpacity * (oneAlpha ? startColor.Alpha : 1f), PaintShape);
    }

    /// <summary>The strip at full opacity; the cache applies the opacity to the whole of it.</summary>
    void PaintShape(SKCanvas canvas)
    {
        var path = outline.Path;
        if (texture == null && startColor == endColor)
        {
            fillPaint.Color = startColor.WithAlpha(1f).ToSkColor();
            canvas.DrawPath(path, fillPaint);
            return;
        }

        // The outline alone decides coverage, so the colour field's overlaps never show.
        var margin = 1.5f / PixelsPerUnit(canvas.TotalMatrix);
        var rebuild = meshDirty || margin < meshMargin * 0.5f || margin > meshMargin * 2f;
        if (texture == null && startColor.Alpha == endColor.Alpha)
        {
            // Coverage first, then the opaque gradient takes the colour of what is covered.
            if (rebuild)
            {
                mesh.BuildGradient(positions, outline, startColor, endColor, margin);
                MeshBuilt(margin);
            }
            fillPaint.Color = SKColors.White;
            canvas.DrawPath(path, fillPaint);
            meshPaint.BlendMode = SKBlendMode.SrcIn;
            if (mesh.Vertices != null) canvas.DrawVertices(mesh.Vertices, SKBlendMode.Modulate, meshPaint);
            return;
        }

        // Textures, and colours whose alpha changes along the strip: the field first, then
        // everything outside the outline cut away.
        if (rebuild)
        {
            mesh.Build(positions, outline, startColor, endColor, texture, textureMode, tileLength, width, margin);
            MeshBuilt(margin);
        }
        if (mesh.Vertices == null) return;
        using (var shader = texture?.ToShader(
                   textureMode is StripTextureMode.Tile or StripTextureMode.RepeatPerSegment ? SKShaderTileMode.Repeat : SKShaderTileMode.Clamp,
                   SKShaderTileMode.Clamp, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None)))
        {
            meshPaint.Shader = shader;
            meshPaint.BlendMode = SKBlendMode.Src;
            canvas.DrawVertices(mesh.Vertices, SKBlendMode.Modulate, meshPaint);
            meshPaint.Shader = null;
        }
        path.FillType = SKPathFillType.InverseWinding;
        canvas.DrawPath(path, maskPaint);
        path.FillType = SKPathFillType.Winding;
    }

    void MeshBuilt(float margin)
    {
        meshMargin = margin;
        meshDirty = false;
    }

    protected override void OnDestroyed() => cache.Dispose();

    static float PixelsPerUnit(SKMatrix m) => MathF.Max(1e-6f, MathF.Sqrt(MathF.Abs(m.ScaleX * m.ScaleY - m.SkewX * m.SkewY)));
}
