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
    /// <summary>
    /// Set to "raster" to keep drawing off the GPU, or to "gpu" to draw on OpenGL even when it is
    /// a software one (which is otherwise left for the lighter raster path).
    /// </summary>
    public const string RendererVariable = "QUILLMOOR_RENDERER";

    readonly SDL_Window* window;
    readonly IWindowSurface windowSurface;
    readonly IdleFrames idleFrames = new();
    readonly SavedWindowSize? savedSize;
    readonly SavedWindowSize.Size? lastSaved;
    readonly uint raiseEvent;
    SDL_FingerID? primaryFinger;
    volatile bool closeRequested;
    string shownTitle;

    SdlHost(SDL_Window* window, IWindowSurface surface, Scene scene, string title, SavedWindowSize? savedSize, SavedWindowSize.Size? saved)
    {
        this.window = window;
        windowSurface = surface;
        this.savedSize = savedSize;
        lastSaved = saved;
        raiseEvent = SDL_RegisterEvents(1);
        SDL_SetWindowMinimumSize(window, 270, 480);
        shownTitle = title;
        SetX11Names(title);
        Scene = scene;
        Scene.Current = scene;
        PlatformServices.UseWindow(this, this);
        UpdatePixelSize();
    }

    public Scene Scene { get; }
    public Renderer Renderer { get; } = new();
    public bool UsesGpu => windowSurface.IsGpu;
    public bool IsTextInputActive { get; private set; }

    /// <summary>
    /// Opens the window, or logs why it cannot and returns null. The application id names the
    /// desktop entry (the window's class on X11, its app id on Wayland), so that the desktop puts
    /// the window under the game's own icon; the saved size file remembers the size between starts.
    /// </summary>
    public static SdlHost? Open(string title, Scene scene, string? applicationId = null, string? savedSizePath = null)
    {
        if (applicationId != null) SDL_SetAppMetadata(title, null, applicationId);
        SDL_SetHint(SDL_HINT_IME_IMPLEMENTED_UI, "composition");
        SDL_SetHint(SDL_HINT_TOUCH_MOUSE_EVENTS, "0");
        SDL_SetHint(SDL_HINT_PEN_MOUSE_EVENTS, "0");
        SDL_SetHint(SDL_HINT_PEN_TOUCH_EVENTS, "0");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
        {
            Log.Error($"The window could not be opened: {SDL_GetError()}");
            return null;
        }
        var savedSize = savedSizePath == null ? null : new SavedWindowSize(savedSizePath);
        var saved = savedSize?.Load();
        var (width, height) = SizeToOpen(saved);
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        if (saved is { Maximized: true }) flags |= SDL_WindowFlags.SDL_WINDOW_MAXIMIZED;
        var choice = Environment.GetEnvironmentVariable(RendererVariable);
        var forceGpu = string.Equals(choice, "gpu", StringComparison.OrdinalIgnoreCase);
        var wantGpu = !string.Equals(choice, "raster", StringComparison.OrdinalIgnoreCase);
        if (wantGpu && !forceGpu && !GlSetup.MachineHasGpuDevice())
        {
            Log.Info("Drawing without the GPU: the machine has no GPU device, so OpenGL could only be drawn in software");
            wantGpu = false;
        }
        if (wantGpu)
        {
            GlSetup.SetAttributes();
            // Hidden until its GL proves worth keeping: a window shown and destroyed again would flash and confuse window tools.
            var glWindow = SDL_CreateWindow(title, width, height, flags | SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_HIDDEN);
            if (glWindow != null)
            {
                var gl = GlWindowSurface.TryCreate(glWindow, allowSoftware: forceGpu, out var failure);
                if (gl != null)
                {
                    SDL_ShowWindow(glWindow);
                    Log.Info($"Window {width}x{height} opened, drawing on the GPU (OpenGL, {gl.Renderer})");
                    return new SdlHost(glWindow, gl, scene, title, savedSize, saved);
                }
                Log.Info($"Drawing without the GPU: {failure}");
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
        return new SdlHost(rasterWindow, new RasterWindowSurface(rasterWindow), scene, title, savedSize, saved);
    }

    static (int Width, int Height) SizeToOpen(SavedWindowSize.Size? saved)
    {
        var display = SDL_GetPrimaryDisplay();
        SDL_Rect usable;
        if (!SDL_GetDisplayUsableBounds(display, &usable)) usable = default;
        return WindowSize.ToOpen(usable.w, usable.h, CoordinateScale(display), saved is { } last ? (last.Width, last.Height) : null);
    }

    /// <summary>
    /// Window coordinates per 96-dpi pixel: the desktop's scale, less what the desktop already
    /// scales itself (Wayland's coordinates are scaled, X11's are pixels).
    /// </summary>
    static float CoordinateScale(SDL_DisplayID display)
    {
        var scale = SDL_GetDisplayContentScale(display);
        var mode = SDL_GetCurrentDisplayMode(display);
        var density = mode != null && mode->pixel_density > 0 ? mode->pixel_density : 1f;
        return scale > 0 ? scale / density : 1f;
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
            ShowTitle();
            frames++;
            if (afterFrame != null && !afterFrame(frames)) break;
            if (Scene.IsQuitRequested) break;
            if (!wasIdle) PaceFrame(clock, now);
        }
        SaveSize();
        // Ending counts as going to the background: what is scheduled for then is scheduled now.
        Scene.SetApplicationPaused(true);
    }

    public void RequestClose() => closeRequested = true;

    /// <summary>Ends the frame loop as closing the window does; from any thread (a signal handler), waking a still window.</summary>
    public void RequestCloseFromAnyThread()
    {
        closeRequested = true;
        var quit = new SDL_Event { type = (uint)SDL_EventType.SDL_EVENT_QUIT };
        SDL_PushEvent(&quit);
    }

    /// <summary>Brings the window to the front and gives it the focus, from any thread: a second start of the game asks for it.</summary>
    public void RequestRaise()
    {
        if (raiseEvent == 0) return;
        var raise = new SDL_Event { type = raiseEvent };
        SDL_PushEvent(&raise);
    }

    void Raise()
    {
        if ((SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_MINIMIZED) != 0) SDL_RestoreWindow(window);
        SDL_RaiseWindow(window);
    }

    void ShowTitle()
    {
        if (Scene.WindowTitle is not { } title || title == shownTitle) return;
        shownTitle = title;
        SDL_SetWindowTitle(window, title);
        SetX11Names(title);
    }

    void SetX11Names(string title)
    {
        var properties = SDL_GetWindowProperties(window);
        var display = SDL_GetPointerProperty(properties, SDL_PROP_WINDOW_X11_DISPLAY_POINTER, 0);
        var xWindow = SDL_GetNumberProperty(properties, SDL_PROP_WINDOW_X11_WINDOW_NUMBER, 0);
        if (display != 0 && xWindow != 0) X11WindowTitle.Apply(display, (nuint)xWindow, title);
    }

    /// <summary>The size to open at next time: the normal size, in 96-dpi pixels; a maximized window keeps the size it had before.</summary>
    void SaveSize()
    {
        if (savedSize == null) return;
        var flags = SDL_GetWindowFlags(window);
        if ((flags & (SDL_WindowFlags.SDL_WINDOW_FULLSCREEN | SDL_WindowFlags.SDL_WINDOW_MINIMIZED)) != 0) return;
        var maximized = (flags & SDL_WindowFlags.SDL_WINDOW_MAXIMIZED) != 0;
        if (maximized)
        {
            savedSize.Save(lastSaved is { } last ? last with { Maximized = true } : new SavedWindowSize.Size(0, 0, true));
            return;
        }
        int w, h;
        if (!SDL_GetWindowSize(window, &w, &h) || w <= 0 || h <= 0) return;
        var scale = CoordinateScale(SDL_GetDisplayForWindow(window));
        savedSize.Save(new SavedWindowSize.Size((int)MathF.Round(w / scale), (int)MathF.Round(h / scale), false));
    }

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
        if (idleFrames.AfterFrame(hadInput, windowSurface.ChangedSinceLastLook)) windowSurface.Present();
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
        if (e.type == raiseEvent)
        {
            Raise();
            return;
        }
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

    public bool CaptureToPng(SKRectI rect, string path)
    {
        using var frame = windowSurface.Snapshot();
        return LastFrame.SaveRegion(frame, rect, path);
    }

    /// <summary>Saves the whole last frame.</summary>
    public bool SaveFrame(string path)
    {
        using var frame = windowSurface.Snapshot();
        return LastFrame.SaveWhole(frame, path);
    }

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
        windowSurface.Dispose();
        SDL_DestroyWindow(window);
        SDL_Quit();
        if (Scene.Current == Scene) Scene.Current = null;
        if (PlatformServices.TextInput == this) PlatformServices.TextInput = new RecordingTextInputService();
        if (PlatformServices.ScreenCapture == this) PlatformServices.ScreenCapture = new LastFrame();
    }
}
