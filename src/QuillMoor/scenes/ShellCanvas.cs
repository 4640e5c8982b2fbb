using QuillMoor.Engine;

namespace QuillMoor.Scenes;

/// <summary>
/// The canvas of the panels: the 720 x 1280 layout always fits the window, scaled to its height,
/// or to its width when the window is narrower than the layout.
/// </summary>
public sealed class ShellCanvas : UiCanvas
{
    public ShellCanvas() : base("ShellCanvas") { }

    protected override void OnCreate() => fit();
    protected override void OnUpdate() => fit();

    void fit()
    {
        if (Scene is not { } scene) return;
        var aspect = (float)scene.Camera.PixelWidth / scene.Camera.PixelHeight;
        MatchWidthOrHeight = aspect < ReferenceResolution.X / ReferenceResolution.Y ? 0f : 1f;
    }
}
