using QuillMoor.Engine;
using SkiaSharp;
using Svg.Skia;

namespace QuillMoor.Pictures;

/// <summary>
/// Draws the stored scene descriptions ("RewardImages/g1_4e00_1", "GradePictures/grade1") into
/// images: the backdrop, then each motif's SVG from "RewardMotifs/". Pictures are drawn on worker
/// threads (<see cref="LoadAsync"/>), so a screen can ask for one ahead and the frame never waits for
/// the SVGs to be parsed; drawn pictures are kept for a while (the reward and share dialogs load the
/// same picture back to back); motif SVGs are parsed once. A missing or broken scene is logged and gives null; a missing or broken motif, or one
/// placed where it cannot be drawn, is logged and skipped.
/// </summary>
public sealed class RewardPictures(ResourceLoader resources)
{
    public const string MotifFolder = "RewardMotifs";
    /// <summary>Reward pictures are 4:3; grade pictures are square.</summary>
    public const float RewardAspect = 0.75f;
    /// <summary>
    /// Pictures kept drawn; one pushed out is disposed at once, as its native pixels would otherwise
    /// wait for a full garbage collection (which a game with a small managed heap seldom makes).
    /// Only the newest pictures are on screen: the question's, and a card's in the collection.
    /// </summary>
    const int keptPictures = 4;
    /// <summary>The most motifs one picture draws; the pictures the game ships have at most 20.</summary>
    public const int MaxMotifs = 200;

    static RewardPictures? shared;
    public static RewardPictures Default
    {
        get => shared ??= new RewardPictures(ResourceLoader.Default);
        set => shared = value;
    }

    readonly Dictionary<string, SKSvg?> motifs = new(StringComparer.Ordinal);
    readonly LinkedList<(string Key, Task<SKImage?> Image)> drawn = new();
    readonly object gate = new();

    /// <summary>The picture of a scene resource at the given width and height in pixels, or null.</summary>
    public SKImage? Load(string name, int width, int height) => LoadAsync(name, width, height).GetAwaiter().GetResult();

    /// <summary>The picture, drawn on a worker thread unless it is drawn or being drawn already.</summary>
    public Task<SKImage?> LoadAsync(string name, int width, int height)
    {
        var key = $"{name}@{width}x{height}";
        lock (gate)
        {
            for (var node = drawn.First; node != null; node = node.Next)
            {
                if (node.Value.Key != key) continue;
                drawn.Remove(node);
                drawn.AddFirst(node);
                return node.Value.Image;
            }
            var image = Task.Run(() => DrawPicture(name, width, height));
            drawn.AddFirst((key, image));
            while (drawn.Count > keptPictures)
            {
                var old = drawn.Last!.Value.Image;
                drawn.RemoveLast();
                // One still being drawn goes when it is done.
                if (old.IsCompleted) old.Result?.Dispose();
                else old.ContinueWith(done => done.Result?.Dispose(), TaskScheduler.Default);
            }
            return image;
        }
    }

    /// <summary>A picture of the caller's own, drawn now and not kept (the caller disposes it), or null (logged).</summary>
    public SKImage? DrawPicture(string name, int width, int height)
    {
        try
        {
            return draw(name, width, height);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Reward picture {name} could not be drawn: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>The scene description behind a picture name, its motifs that can be drawn; or null (logged).</summary>
    public RewardScene? LoadScene(string name)
    {
        var scene = resources.LoadJson<RewardScene>(name);
        if (scene == null) return null;
        if (scene.Background == null || !RewardBackdrops.Exists(scene.Background))
        {
            Log.Error($"Reward picture {name} names an unknown background: {scene.Background}");
            scene.Background ??= "";
        }
        var motifs = scene.Motifs ?? [];
        var drawable = motifs.Where(isDrawable).Take(MaxMotifs).ToList();
        if (drawable.Count < motifs.Count)
            Log.Error($"Reward picture {name}: {motifs.Count - drawable.Count} of its {motifs.Count} motifs are left out (no SVG name, a place outside the picture, or more than {MaxMotifs})");
        scene.Motifs = drawable;
        return scene;
    }

    static bool isDrawable(RewardMotif? motif) =>
        motif is { Svg.Length: > 0 } && float.IsFinite(motif.X) && float.IsFinite(motif.Y) && motif.Size is > 0 and <= 4;

    SKImage? draw(string name, int width, int height)
    {
        var scene = LoadScene(name);
        if (scene == null || width <= 0 || height <= 0) return null;
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        Draw(surface.Canvas, scene, width, height);
        return surface.Snapshot().ToRasterImage(ensurePixelData: true);
    }

    /// <summary>Paints a scene over (0, 0, w, h) of the canvas.</summary>
    public void Draw(SKCanvas canvas, RewardScene scene, float w, float h)
    {
        RewardBackdrops.Paint(canvas, scene.Background, w, h);
        using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 0x22), IsAntialias = true };
        foreach (var motif in scene.Motifs)
        {
            var svg = motifSvg(motif.Svg);
            var picture = svg?.Picture;
            if (picture == null) continue;
            var bounds = picture.CullRect;
            if (bounds.Width <= 0 || bounds.Height <= 0) continue;
            var size = motif.Size * h;
            var scale = size / MathF.Max(bounds.Width, bounds.Height);
            var cx = motif.X * w;
            var foot = h * (1 - motif.Y);
            if (motif.Y < RewardBackdrops.GroundLine(scene.Background) + 0.05f)
                canvas.DrawOval(cx, foot - size * 0.03f, size * 0.36f, size * 0.05f, shadow);
            canvas.Save();
            canvas.Translate(cx, foot - size / 2);
            canvas.Scale(motif.Flip ? -scale : scale, scale);
            canvas.Translate(-bounds.MidX, -bounds.MidY);
            canvas.DrawPicture(picture);
            canvas.Restore();
        }
    }

    SKSvg? motifSvg(string name)
    {
        lock (motifs)
        {
            if (motifs.TryGetValue(name, out var cached)) return cached;
            var svg = loadMotif(name);
            motifs[name] = svg;
            return svg;
        }
    }

    SKSvg? loadMotif(string name)
    {
        var bytes = resources.LoadBytes($"{MotifFolder}/{name}.svg", MotifSvgFile.MaxBytes);
        if (bytes == null) return null;
        if (MotifSvgFile.Clean(bytes, out var problem) is not { } text)
        {
            Log.Error($"Motif {name} refused: {problem}");
            return null;
        }
        var svg = new SKSvg();
        try
        {
            if (svg.FromSvg(text) != null && svg.Picture is { } picture && picture.CullRect is { Width: > 0, Height: > 0 }) return svg;
            Log.Error($"Motif could not be drawn: {name}");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The renderer's own parser meets what the cleaning let through: a value it cannot read.
            Log.Error($"Motif could not be drawn: {name} ({e.GetType().Name}: {e.Message})");
        }
        svg.Dispose();
        return null;
    }

    /// <summary>A grey copy of a picture (its luminance), for the covered grade picture.</summary>
    public static SKImage Greyscale(SKImage colour)
    {
        using var surface = SKSurface.Create(new SKImageInfo(colour.Width, colour.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var paint = new SKPaint
        {
            ColorFilter = SKColorFilter.CreateColorMatrix(
            [
                0.2126f, 0.7152f, 0.0722f, 0, 0,
                0.2126f, 0.7152f, 0.0722f, 0, 0,
                0.2126f, 0.7152f, 0.0722f, 0, 0,
                0, 0, 0, 1, 0,
            ]),
        };
        surface.Canvas.DrawImage(colour, 0, 0, SKSamplingOptions.Default, paint);
        return surface.Snapshot().ToRasterImage(ensurePixelData: true);
    }
}
