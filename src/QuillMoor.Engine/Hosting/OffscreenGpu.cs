using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace QuillMoor.Engine;

/// <summary>
/// A GPU context without a visible window (a hidden SDL window's OpenGL context), for drawing
/// off screen on the GPU: benchmarks and tools.
/// </summary>
public sealed unsafe class OffscreenGpu : IDisposable
{
    readonly SDL_Window* window;
    readonly SDL_GLContextState* glContext;

    OffscreenGpu(SDL_Window* window, SDL_GLContextState* glContext, GRContext context)
    {
        this.window = window;
        this.glContext = glContext;
        Context = context;
    }

    public GRContext Context { get; }

    /// <summary>The context, or null with the reason when there is no display or no working OpenGL.</summary>
    public static OffscreenGpu? TryCreate(out string? failure)
    {
        failure = null;
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            failure = $"no video device ({SDL_GetError()})";
            return null;
        }
        GlSetup.SetAttributes();
        var window = SDL_CreateWindow("offscreen", 64, 64, SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_HIDDEN);
        if (window == null)
        {
            failure = $"no OpenGL window ({SDL_GetError()})";
            SDL_Quit();
            return null;
        }
        var context = GlSetup.CreateContext(window, out var glContext, out failure);
        if (context == null)
        {
            SDL_DestroyWindow(window);
            SDL_Quit();
            return null;
        }
        return new OffscreenGpu(window, glContext, context);
    }

    public SKSurface CreateSurface(int width, int height) =>
        SKSurface.Create(Context, false, new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
        ?? throw new InvalidOperationException("Skia could not make a GPU surface");

    /// <summary>Sends the drawing to the GPU and waits until it is done.</summary>
    public void Finish() => Context.Flush(submit: true, synchronous: true);

    /// <summary>The GL driver's name, for reports.</summary>
    public string Renderer => GlSetup.RendererName();

    public void Dispose()
    {
        Context.AbandonContext(true);
        Context.Dispose();
        SDL_GL_DestroyContext(glContext);
        SDL_DestroyWindow(window);
        SDL_Quit();
    }
}
