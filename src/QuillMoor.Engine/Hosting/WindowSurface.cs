using System.Runtime.InteropServices;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace QuillMoor.Engine;

/// <summary>
/// Where a window's frames are drawn: a Skia surface of the window's pixel size, presented once per
/// frame. The frame drawn last stays readable until the next one begins.
/// </summary>
internal interface IWindowSurface : IDisposable
{
    bool IsGpu { get; }
    /// <summary>The surface to draw this frame on, recreated when the size changed.</summary>
    SKSurface Begin(int pixelWidth, int pixelHeight);
    void Present();
    /// <summary>Whether the frame drawn last differs from the one at the last look.</summary>
    bool ChangedSinceLastLook();
    /// <summary>The frame drawn last as an image of its own, for captures; null before the first.</summary>
    SKImage? Snapshot();
}

/// <summary>
/// GPU drawing: Skia on the window's OpenGL context, swapped with vsync. A frame is drawn on a
/// texture of its own and copied onto the window when presented, so that it can still be
/// compared and captured after the swap has made the window's buffer undefined.
/// </summary>
internal sealed unsafe class GlWindowSurface : IWindowSurface
{
    const uint GlRgba8 = 0x8058;
    readonly SDL_Window* window;
    readonly SDL_GLContextState* glContext;
    readonly GRContext grContext;
    readonly GpuFrameChanges changes;
    GRBackendRenderTarget? target;
    SKSurface? windowBuffer;
    SKSurface? frame;

    GlWindowSurface(SDL_Window* window, SDL_GLContextState* glContext, GRContext grContext)
    {
        this.window = window;
        this.glContext = glContext;
        this.grContext = grContext;
        changes = new GpuFrameChanges(grContext);
    }

    public bool IsGpu => true;

    /// <summary>
    /// A GL surface for the window, or null (with the reason) when OpenGL does not work here or is
    /// drawn in software, where the raster path is lighter; allowSoftware keeps a software GL.
    /// </summary>
    public static GlWindowSurface? TryCreate(SDL_Window* window, bool allowSoftware, out string? failure)
    {
        var gr = GlSetup.CreateContext(window, out var context, out failure);
        if (gr == null) return null;
        var renderer = GlSetup.RendererName();
        if (!allowSoftware && GlSetup.IsSoftwareRenderer(renderer))
        {
            failure = $"OpenGL is drawn in software ({renderer})";
            gr.AbandonContext(true);
            gr.Dispose();
            SDL_GL_DestroyContext(context);
            return null;
        }
        // Without a limit Skia keeps every texture it ever made (glyphs, pictures, ink caches).
        gr.SetResourceCacheLimit(GlSetup.ResourceCacheBytes);
        if (!SDL_GL_SetSwapInterval(-1)) SDL_GL_SetSwapInterval(1);
        return new GlWindowSurface(window, context, gr) { Renderer = renderer };
    }

    public string Renderer { get; private init; } = "";

    public SKSurface Begin(int pixelWidth, int pixelHeight)
    {
        if (windowBuffer == null || frame == null || target == null || target.Width != pixelWidth || target.Height != pixelHeight)
        {
            windowBuffer?.Dispose();
            frame?.Dispose();
            target?.Dispose();
            int stencil;
            SDL_GL_GetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, &stencil);
            target = new GRBackendRenderTarget(pixelWidth, pixelHeight, 0, stencil, new GRGlFramebufferInfo(0, GlRgba8));
            windowBuffer = SKSurface.Create(grContext, target, GRSurfaceOrigin.BottomLeft, SKColorType.Rgba8888)
                ?? throw new InvalidOperationException("Skia could not wrap the window's framebuffer");
            frame = SKSurface.Create(grContext, false, new SKImageInfo(pixelWidth, pixelHeight, SKColorType.Rgba8888, SKAlphaType.Premul))
                ?? throw new InvalidOperationException("Skia could not make a GPU surface for the frame");
        }
        return frame;
    }

    public void Present()
    {
        if (frame == null || windowBuffer == null) return;
        using (var image = frame.Snapshot()) windowBuffer.Canvas.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Nearest), null);
        grContext.Flush();
        SDL_GL_SwapWindow(window);
    }

    public bool ChangedSinceLastLook()
    {
        if (frame == null) return true;
        using var image = frame.Snapshot();
        return changes.Changed(image);
    }

    public SKImage? Snapshot() => frame?.Snapshot();

    public void Dispose()
    {
        changes.Dispose();
        frame?.Dispose();
        windowBuffer?.Dispose();
        target?.Dispose();
        grContext.AbandonContext(true);
        grContext.Dispose();
        SDL_GL_DestroyContext(glContext);
    }
}

/// <summary>
/// Software drawing straight into the window's own pixels (X11 shared memory and the like), so a
/// frame costs no copy and no OpenGL. SDL would otherwise put a GL texture behind the window
/// surface, which on a software GL costs more than the drawing itself. The drawn frame stays in
/// the pixels until the next one, so it is looked at and captured where it lies.
/// </summary>
internal sealed unsafe class RasterWindowSurface : IWindowSurface
{
    readonly SDL_Window* window;
    readonly FramePixels pixels = new();
    SDL_Surface* target;
    SKSurface? surface;

    public RasterWindowSurface(SDL_Window* window)
    {
        this.window = window;
        SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        if (SDL_GetWindowSurface(window) != null) return;
        // Not every video driver has pixels of its own (Wayland has none): then SDL's texture it is.
        Log.Info($"No window pixels of the driver's own ({SDL_GetError()}); presenting through SDL's texture");
        SDL_ResetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION);
    }

    public bool IsGpu => false;

    public SKSurface Begin(int pixelWidth, int pixelHeight)
    {
        var current = SDL_GetWindowSurface(window);
        if (current == null) throw new InvalidOperationException($"the window has no surface: {SDL_GetError()}");
        if (surface == null || current != target || current->w != surface.Canvas.DeviceClipBounds.Width || current->h != surface.Canvas.DeviceClipBounds.Height)
        {
            surface?.Dispose();
            target = current;
            surface = wrap(current) ?? throw new InvalidOperationException($"Skia cannot draw on window pixels of format {current->format}");
        }
        return surface;
    }

    static SKSurface? wrap(SDL_Surface* window)
    {
        // Both are B, G, R, A (or an unused byte) in memory on a little-endian machine.
        if (window->format is not (SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888 or SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888)) return null;
        var info = new SKImageInfo(window->w, window->h, SKColorType.Bgra8888, SKAlphaType.Premul);
        return SKSurface.Create(info, window->pixels, window->pitch);
    }

    public void Present()
    {
        if (surface == null) return;
        surface.Flush();
        SDL_UpdateWindowSurface(window);
    }

    public bool ChangedSinceLastLook()
    {
        if (surface == null) return true;
        using var frame = surface.PeekPixels();
        return frame == null || pixels.Changed(frame);
    }

    public SKImage? Snapshot() => surface?.Snapshot();

    public void Dispose() => surface?.Dispose();
}

/// <summary>The OpenGL set-up shared by windows and off-screen contexts.</summary>
internal static unsafe class GlSetup
{
    /// <summary>Attributes to set before an OpenGL window is created.</summary>
    public static void SetAttributes()
    {
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, 8);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_RED_SIZE, 8);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_GREEN_SIZE, 8);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_BLUE_SIZE, 8);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_ALPHA_SIZE, 8);
    }

    /// <summary>A current GL context on the window with Skia on it, or null with the reason.</summary>
    public static GRContext? CreateContext(SDL_Window* window, out SDL_GLContextState* context, out string? failure)
    {
        failure = null;
        context = SDL_GL_CreateContext(window);
        if (context == null)
        {
            failure = $"no OpenGL context ({SDL_GetError()})";
            return null;
        }
        SDL_GL_MakeCurrent(window, context);
        using var glInterface = GRGlInterface.Create();
        var gr = glInterface == null ? null : GRContext.CreateGl(glInterface);
        if (gr != null) return gr;
        SDL_GL_DestroyContext(context);
        context = null;
        failure = "Skia could not use the OpenGL context";
        return null;
    }

    /// <summary>What the GPU keeps of Skia's textures at most before it lets the oldest go.</summary>
    public const long ResourceCacheBytes = 64L * 1024 * 1024;

    /// <summary>The current context's GL_RENDERER, the driver's name.</summary>
    public static string RendererName()
    {
        const uint GlRenderer = 0x1F01;
        var getString = (delegate* unmanaged<uint, byte*>)SDL_GL_GetProcAddress("glGetString");
        return getString == null ? "" : Marshal.PtrToStringUTF8((IntPtr)getString(GlRenderer)) ?? "";
    }

    /// <summary>
    /// Whether a GPU driver could be reached at all: on Linux every hardware OpenGL goes through a
    /// DRM device (or NVIDIA's own); without one, making a GL context only to find it drawn in
    /// software costs the start a fifth of a second.
    /// </summary>
    public static bool MachineHasGpuDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            return (Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri").Any()) || File.Exists("/dev/nvidia0");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>Mesa's software rasterisers (and the like) name themselves so.</summary>
    public static bool IsSoftwareRenderer(string renderer) =>
        softwareRenderers.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));

    static readonly string[] softwareRenderers = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "SwiftShader"];
}
