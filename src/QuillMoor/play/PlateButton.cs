using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Looks;

namespace QuillMoor.Play;

/// <summary>
/// A round button that lives on the question plate in scene units, so it moves with the plate: a
/// face with a caption, popping in and out, answering a tap while it shows and is interactable.
/// </summary>
public sealed class PlateButton : SceneObject
{
    const float popSeconds = 0.2f;
    readonly SolidRect face;
    readonly TextLabel caption;
    bool isShown;

    public PlateButton(string name, float diameter, SKColorF face_color, SKColorF text_color) : base(name)
    {
        Diameter = diameter;
        face = AddChild(new SolidRect(name + "Face") { Size = new Vector2(diameter, diameter), CornerRadius = diameter / 2, Color = face_color, Layer = PlateLooks.DrawContentsLayer, Order = 10 });
        caption = AddChild(new TextLabel(name + "Caption") { FontSize = diameter * 0.42f, Color = text_color, Bold = true, Layer = PlateLooks.DrawContentsLayer, Order = 11 });
        SetActive(false);
    }

    public float Diameter { get; }
    public string Caption { get => caption.Text; set => caption.Text = value; }
    public bool Interactable { get; set; } = true;
    public bool IsShown => isShown;
    public Action? ClickHandler { get; set; }

    public void Appear()
    {
        isShown = true;
        SetActive(true);
        SetUniformScale(0);
        StartTransition(popSeconds, true, f => SetUniformScale(f));
    }

    public void Disappear()
    {
        if (!isShown) return;
        isShown = false;
        StartTransition(popSeconds, true, f => SetUniformScale(1 - f), () => SetActive(false));
    }

    /// <summary>Hides at once, without the motion.</summary>
    public void Hide()
    {
        isShown = false;
        SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (!isShown || !Interactable || Scene is not { } scene || !scene.Pointer.WasPressedThisFrame || scene.Ui.Pointer.IsPressOnUi) return;
        var local = InverseTransformPoint(scene.Camera.ScreenToWorld(scene.Pointer.Position));
        if (local.Length() <= Diameter / 2) ClickHandler?.Invoke();
    }
}
