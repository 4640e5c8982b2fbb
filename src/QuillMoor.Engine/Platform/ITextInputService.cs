using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// The platform's text input: while started, typed text and IME compositions arrive in
/// Scene.Keyboard. The IME rectangle (window pixels) tells the IME where to put its candidate list.
/// </summary>
public interface ITextInputService
{
    void Start();
    void Stop();
    void SetImeRect(SKRect pixels, int cursor);
}

/// <summary>A text input that only remembers what it was told; for tests and headless runs.</summary>
public sealed class RecordingTextInputService : ITextInputService
{
    public bool IsActive { get; private set; }
    public SKRect ImeRect { get; private set; }
    public int StartCount { get; private set; }

    public void Start() { IsActive = true; StartCount++; }
    public void Stop() => IsActive = false;
    public void SetImeRect(SKRect pixels, int cursor) => ImeRect = pixels;
}
