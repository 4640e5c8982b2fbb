using System.Diagnostics;
using System.Numerics;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace QuillMoor.Engine;

/// <summary>
/// The desktop window: SDL3 with Skia drawing on OpenGL where it works and on a raster surface
/// otherwise. One thread runs the frame: SDL events into the pointer and keyboard, the scene's
/// step, drawing sorted by layer and order, present (vsync). Mouse, pen and the primary finger
/// feed the one pointer, in window pixels.
/// </summary>
public sealed unsafe class SdlHost : IScreenCapture, ITextInputService, IDisposable
{
    /// <summary>Set to "raster" to keep drawing off the GPU.</summary>
    public const string RendererVariable = "QUILLMOOR_RENDERER";

    readonly SDL_Window* window;
    readonly IWindowSurface windowSurface;
    readonly LastFrame lastFrame = new();
    readonly IdleFrames idleFrames = new();
    SDL_FingerID? primaryFinger;
    bool closeRequested;

    SdlHost(SDL_Window* window, IWindowSurface surface, Scene scene)
    {
        this.window = window;
        windowSurface = surface;
        SDL_SetWindowMinimumSize(window, 270, 480);
        Scene = scene;
        Scene.Current = scene;
        PlatformServices.UseWindow(this, this);
        UpdatePixelSize();
    }

    public Scene Scene { get; }
    public Renderer Renderer { get; } = new();
    public bool UsesGpu => windowSurface.IsGpu;
    public bool IsTextInputActive { get; private set; }

    /// <summary>Opens the window, or logs why it cannot and returns null.</summary>
    public static SdlHost? Open(string title, Scene scene)
    {
        SDL_SetHint(SDL_HINT_IME_IMPLEMENTED_UI, "composition");
        SDL_SetHint(SDL_HINT_TOUCH_MOUSE_EVENTS, "0");
        SDL_SetHint(SDL_HINT_PEN_MOUSE_EVENTS, "0");
        SDL_SetHint(SDL_HINT_PEN_TOUCH_EVENTS, "0");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
        {
            Log.Error($"The window could not be opened: {SDL_GetError()}");
            return null;
        }
        var (width, height) = PortraitSize();
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        var wantGpu = !string.Equals(Environment.GetEnvironmentVariable(RendererVariable), "raster", StringComparison.OrdinalIgnoreCase);
        if (wantGpu)
        {
            GlSetup.SetAttributes();
            var glWindow = SDL_CreateWindow(title, width, height, flags | SDL_WindowFlags.SDL_WINDOW_OPENGL);
            if (glWindow != null)
            {
                var gl = GlWindowSurface.TryCreate(glWindow, out var failure);
                if (gl != null)
                {
                    Log.Info($"Window {width}x{height} opened, drawing on the GPU (OpenGL)");
                    return new SdlHost(glWindow, gl, scene);
                }
                Log.Warning($"Drawing without the GPU: {failure}");
                SDL_DestroyWindow(glWindow);
            }
            else Log.Warning($"Drawing without the GPU: no OpenGL window ({SDL_GetError()})");
        }
        var rasterWindow = SDL_CreateWindow(title, width, height, flags);
        if (rasterWindow == null)
        {
            Log.Error($"The window could not be opened: {SDL_GetError()}");
            SDL_Quit();
            return null;
        }
        Log.Info($"Window {width}x{height} opened, drawing on a raster surface");
        return new SdlHost(rasterWindow, new RasterWindowSurface(rasterWindow), scene);
    }

    /// <summary>A phone-like 9:16 window as tall as most of the screen allows.</summary>
    static (int Width, int Height) PortraitSize()
    {
        SDL_Rect usable;
        var height = 1280;
        if (SDL_GetDisplayUsableBounds(SDL_GetPrimaryDisplay(), &usable) && usable.h > 0)
            height = Math.Min(1280, (int)(usable.h * 0.9f));
        height = Math.Max(480, height);
        return ((int)MathF.Round(height * 9f / 16f), height);
    }

    /// <summary>
    /// Runs frames until the window closes or afterFrame returns false; afterFrame gets the number
    /// of frames drawn so far.
    /// </summary>
    public void Run(Func<int, bool>? afterFrame = null)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frames = 0;
        while (!closeRequested)
        {
            Scene.Pointer.BeginFrame();
            Scene.Keyboard.BeginFrame();
            var wasIdle = idleFrames.IsIdle;
            var hadInput = wasIdle ? WaitForEvents(idleFrames.WaitFor(Scene.SecondsToNextTimer())) : PollEvents();
            if (closeRequested || Scene.IsQuitRequested) break;
            var now = clock.Elapsed.TotalSeconds;
            // Input arrives once: only a wait that brought none is stepped in several goes.
            foreach (var step in IdleFrames.ClockSteps(now - last, afterStillWait: wasIdle && !hadInput)) Scene.Step(step);
            last = now;
            DrawFrame(hadInput);
            frames++;
            if (afterFrame != null && !afterFrame(frames)) break;
            if (Scene.IsQuitRequested) break;
            if (!wasIdle) PaceFrame(clock, now);
        }
        // Ending counts as going to the background: what is scheduled for then is scheduled now.
        Scene.SetApplicationPaused(true);
    }

    public void RequestClose() => closeRequested = true;

    /// <summary>The window's icon, from unpremultiplied BGRA pixels.</summary>
    public void SetWindowIcon(SKBitmap icon)
    {
        if (icon.ColorType != SKColorType.Bgra8888 || icon.AlphaType != SKAlphaType.Unpremul)
        {
            Log.Error("The window icon must be unpremultiplied BGRA");
            return;
        }
        var surface = SDL_CreateSurfaceFrom(icon.Width, icon.Height, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, icon.GetPixels(), icon.RowBytes);
        if (surface == null)
        {
            Log.Warning($"No window icon: {SDL_GetError()}");
            return;
        }
        if (!SDL_SetWindowIcon(window, surface)) Log.Warning($"No window icon: {SDL_GetError()}");
        SDL_DestroySurface(surface);
    }

    // Where nothing waits for the display (raster, or a GL without vsync), keep to about 60 frames a second.
    static void PaceFrame(Stopwatch clock, double frameStart)
    {
        var spare = 1.0 / 60.0 - (clock.Elapsed.TotalSeconds - frameStart);
        if (spare > 0.001) SDL_Delay((uint)(spare * 1000));
    }

    // A still picture is not presented again.
    void DrawFrame(bool hadInput)
    {
        var surface = windowSurface.Begin(Scene.Camera.PixelWidth, Scene.Camera.PixelHeight);
        Renderer.Draw(Scene, surface.Canvas);
        lastFrame.Keep(surface);
        if (idleFrames.AfterFrame(hadInput, lastFrame.Image)) windowSurface.Present();
    }

    void UpdatePixelSize()
    {
        int w, h;
        SDL_GetWindowSizeInPixels(window, &w, &h);
        Scene.Camera.Resize(w, h);
        // SDL tells the desktop's scale, not inches; 96 pixels an inch is what a scale of 1 stands for.
        var scale = SDL_GetDisplayContentScale(SDL_GetDisplayForWindow(window));
        Scene.Camera.DotsPerInch = scale > 0 ? 96f * scale : float.NaN;
    }

    /// <summary>Window pixels per window coordinate (2 on a doubled HiDPI screen).</summary>
    float PixelDensity
    {
        get
        {
            var density = SDL_GetWindowPixelDensity(window);
            return density > 0 ? density : 1f;
        }
    }

    /// <summary>Handles the waiting events; true when there were any.</summary>
    bool PollEvents()
    {
        SDL_Event e;
        var any = false;
        while (SDL_PollEvent(&e))
        {
            Handle(ref e);
            any = true;
        }
        return any;
    }

    /// <summary>Sleeps until an event arrives or the time is up, then handles what waits.</summary>
    bool WaitForEvents(int milliseconds)
    {
        SDL_Event e;
        if (!SDL_WaitEventTimeout(&e, milliseconds)) return false;
        Handle(ref e);
        PollEvents();
        return true;
    }

    void Handle(ref SDL_Event e)
    {
        var pointer = Scene.Pointer;
        var density = PixelDensity;
        switch (e.Type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                closeRequested = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                Scene.SetApplicationPaused(true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
                Scene.SetApplicationPaused(false);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
                UpdatePixelSize();
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION when IsRealMouse(e.motion.which):
                pointer.Move(new Vector2(e.motion.x, e.motion.y) * density, PointerDevice.Mouse);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN when IsRealMouse(e.button.which) && e.button.button == SDL_BUTTON_LEFT:
                pointer.Press(new Vector2(e.button.x, e.button.y) * density, PointerDevice.Mouse);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP when IsRealMouse(e.button.which) && e.button.button == SDL_BUTTON_LEFT:
                pointer.Release(new Vector2(e.button.x, e.button.y) * density, PointerDevice.Mouse);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                pointer.Wheel(e.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED ? -e.wheel.y : e.wheel.y);
                break;
            case SDL_EventType.SDL_EVENT_FINGER_DOWN when primaryFinger == null:
                primaryFinger = e.tfinger.fingerID;
                pointer.Press(FingerPixel(e.tfinger), PointerDevice.Finger);
                break;
            case SDL_EventType.SDL_EVENT_FINGER_MOTION when primaryFinger == e.tfinger.fingerID:
                pointer.Move(FingerPixel(e.tfinger), PointerDevice.Finger);
                break;
            case SDL_EventType.SDL_EVENT_FINGER_UP or SDL_EventType.SDL_EVENT_FINGER_CANCELED when primaryFinger == e.tfinger.fingerID:
                primaryFinger = null;
                pointer.Release(FingerPixel(e.tfinger), PointerDevice.Finger);
                break;
            case SDL_EventType.SDL_EVENT_PEN_DOWN when !e.ptouch.eraser:
                pointer.Press(new Vector2(e.ptouch.x, e.ptouch.y) * density, PointerDevice.Pen);
                break;
            case SDL_EventType.SDL_EVENT_PEN_UP when !e.ptouch.eraser:
                pointer.Release(new Vector2(e.ptouch.x, e.ptouch.y) * density, PointerDevice.Pen);
                break;
            case SDL_EventType.SDL_EVENT_PEN_MOTION:
                pointer.Move(new Vector2(e.pmotion.x, e.pmotion.y) * density, PointerDevice.Pen);
                break;
            // Ctrl+Q quits as a desktop program should; every write is already durable.
            case SDL_EventType.SDL_EVENT_KEY_DOWN when e.key.key == SDL_Keycode.SDLK_Q && (e.key.mod & SDL_Keymod.SDL_KMOD_CTRL) != 0:
                closeRequested = true;
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN when !e.key.repeat:
                Scene.Keyboard.KeyDown(SdlKeys.ToKey(e.key.key));
                break;
            case SDL_EventType.SDL_EVENT_KEY_UP:
                Scene.Keyboard.KeyUp(SdlKeys.ToKey(e.key.key));
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                Scene.Keyboard.Text(PtrToStringUTF8(e.text.text) ?? "");
                break;
            case SDL_EventType.SDL_EVENT_TEXT_EDITING:
                Scene.Keyboard.Compose(PtrToStringUTF8(e.edit.text) ?? "", Math.Max(0, e.edit.start));
                break;
        }
    }

    // SDL also reports touches and pens as a mouse; those arrive through their own events.
    static bool IsRealMouse(SDL_MouseID which) => which != SDL_TOUCH_MOUSEID && which != SDL_PEN_MOUSEID;

    Vector2 FingerPixel(in SDL_TouchFingerEvent finger) =>
        new(finger.x * Scene.Camera.PixelWidth, finger.y * Scene.Camera.PixelHeight);

    public bool CaptureToPng(SKRectI rect, string path) => lastFrame.CaptureToPng(rect, path);

    /// <summary>Saves the whole last frame.</summary>
    public bool SaveFrame(string path) => lastFrame.SaveToPng(path);

    // Text input for the focused field.
    public void Start()
    {
        IsTextInputActive = SDL_StartTextInput(window);
        if (!IsTextInputActive) Log.Warning($"Text input could not start: {SDL_GetError()}");
    }

    public void Stop()
    {
        SDL_StopTextInput(window);
        IsTextInputActive = false;
    }

    /// <summary>The IME window goes below the given rectangle (the caret's); cursor is the caret's character index.</summary>
    public void SetImeRect(SKRect pixels, int cursor)
    {
        var density = PixelDensity;
        var rect = new SDL_Rect
        {
            x = (int)(pixels.Left / density), y = (int)(pixels.Top / density),
            w = (int)(pixels.Width / density), h = (int)(pixels.Height / density),
        };
        SDL_SetTextInputArea(window, &rect, 0);
    }

    public void Dispose()
    {
        lastFrame.Dispose();
        windowSurface.Dispose();
        SDL_DestroyWindow(window);
        SDL_Quit();
        if (Scene.Current == Scene) Scene.Current = null;
        if (PlatformServices.TextInput == this) PlatformServices.TextInput = new RecordingTextInputService();
        if (PlatformServices.ScreenCapture == this) PlatformServices.ScreenCapture = new LastFrame();
    }
}
