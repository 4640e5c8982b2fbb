using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace QuillMoor.Engine;

/// <summary>Where a window's frames are drawn: a Skia surface of the window's pixel size, presented once per frame.</summary>
internal interface IWindowSurface : IDisposable
{
    bool IsGpu { get; }
    /// <summary>The surface to draw this frame on, recreated when the size changed.</summary>
    SKSurface Begin(int pixelWidth, int pixelHeight);
    void Present();
}

/// <summary>GPU drawing: Skia on the window's OpenGL context, swapped with vsync.</summary>
internal sealed unsafe class GlWindowSurface : IWindowSurface
{
    const uint GlRgba8 = 0x8058;
    readonly SDL_Window* window;
    readonly SDL_GLContextState* glContext;
    readonly GRContext grContext;
    GRBackendRenderTarget? target;
    SKSurface? surface;

    GlWindowSurface(SDL_Window* window, SDL_GLContextState* glContext, GRContext grContext)
    {
        this.window = window;
        this.glContext = glContext;
        this.grContext = grContext;
    }

    public bool IsGpu => true;

    /// <summary>A GL surface for the window, or null (with the reason) when OpenGL does not work here.</summary>
    public static GlWindowSurface? TryCreate(SDL_Window* window, out string? failure)
    {
        var gr = GlSetup.CreateContext(window, out var context, out failure);
        if (gr == null) return null;
        if (!SDL_GL_SetSwapInterval(-1)) SDL_GL_SetSwapInterval(1);
        return new GlWindowSurface(window, context, gr);
    }

    public SKSurface Begin(int pixelWidth, int pixelHeight)
    {
        if (surface == null || target == null || target.Width != pixelWidth || target.Height != pixelHeight)
        {
            surface?.Dispose();
            target?.Dispose();
            int stencil;
            SDL_GL_GetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, &stencil);
            target = new GRBackendRenderTarget(pixelWidth, pixelHeight, 0, stencil, new GRGlFramebufferInfo(0, GlRgba8));
            surface = SKSurface.Create(grContext, target, GRSurfaceOrigin.BottomLeft, SKColorType.Rgba8888)
                ?? throw new InvalidOperationException("Skia could not wrap the window's framebuffer");
        }
        return surface;
    }

    public void Present()
    {
        grContext.Flush();
        SDL_GL_SwapWindow(window);
    }

    public void Dispose()
    {
        surface?.Dispose();
        target?.Dispose();
        grContext.AbandonContext(true);
        grContext.Dispose();
        SDL_GL_DestroyContext(glContext);
    }
}

/// <summary>Software drawing: a raster surface blitted onto the window's surface.</summary>
internal sealed unsafe class RasterWindowSurface(SDL_Window* window) : IWindowSurface
{
    SKSurface? surface;
    SKImageInfo info;

    public bool IsGpu => false;

    public SKSurface Begin(int pixelWidth, int pixelHeight)
    {
        if (surface == null || info.Width != pixelWidth || info.Height != pixelHeight)
        {
            surface?.Dispose();
            info = new SKImageInfo(pixelWidth, pixelHeight, SKColorType.Bgra8888, SKAlphaType.Premul);
            surface = SKSurface.Create(info) ?? throw new InvalidOperationException("no raster surface");
        }
        return surface;
    }

    public void Present()
    {
        if (surface == null) return;
        surface.Flush();
        var target = SDL_GetWindowSurface(window);
        if (target == null) return;
        // Looked up every frame: a snapshot of the last frame makes Skia move the surface's pixels.
        using var pixmap = surface.PeekPixels();
        var source = SDL_CreateSurfaceFrom(info.Width, info.Height, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, pixmap.GetPixels(), pixmap.RowBytes);
        if (source == null) return;
        SDL_BlitSurface(source, null, target, null);
        SDL_DestroySurface(source);
        SDL_UpdateWindowSurface(window);
    }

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
}
