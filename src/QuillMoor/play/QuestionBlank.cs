using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Looks;

namespace QuillMoor.Play;

/// <summary>
/// An empty box on the plate where a letter frame will sit, with its reading above. The blank being
/// answered wiggles; a tap on it zooms it (with its reading) for a moment so a child can read it.
/// </summary>
public sealed class QuestionBlank : QuestionLetterWithYomigana
{
    public new const float scaleUpTime = 1.5f;
    const string scaleDownCall = "ScaleDown";

    public SolidRect? Box;
    public SolidRect? Shadow;
    /// <summary>The wiggling part (box and shadow); the blank itself zooms.</summary>
    SceneObject? body;
    Animator? animator;
    Animator? bodyAnimator;
    bool isTappable;

    public QuestionBlank() : base("QuestionBlank") { }

    public bool IsTappable => isTappable;
    public bool IsWiggling => bodyAnimator?.CurrentStateName == PlateLooks.WiggleState && bodyAnimator.IsPlaying;
    public bool IsZoomed => animator?.CurrentStateName == "ScaleUp";

    public override void Setup(string blank_string, int x_index, int y_index)
    {
        base.Setup(blank_string, x_index, y_index);
        if (body != null) return;
        body = AddChild(new SceneObject("BlankBody"));
        Shadow = body.AddChild(new SolidRect("BlankShadow") { Color = PlateLooks.BlankShadowColor, Layer = PlateLooks.DrawContentsLayer, Order = 4 });
        Box = body.AddChild(new SolidRect("BlankBox") { Color = PlateLooks.BlankColor, Layer = PlateLooks.DrawContentsLayer, Order = 5 });
        animator = Animator.On(this);
        bodyAnimator = Animator.On(body);
    }

    public override void SetSize(float size_to_set)
    {
        base.SetSize(size_to_set);
        if (Box == null || Shadow == null || animator == null || bodyAnimator == null) return;
        Box.Size = new Vector2(size_to_set, size_to_set);
        Box.CornerRadius = size_to_set * 0.12f;
        Shadow.Size = Box.Size;
        Shadow.CornerRadius = Box.CornerRadius;
        Shadow.LocalPosition2 = new Vector2(0.06f, -0.06f) * size_to_set;
        PlateLooks.AddBlankClips(animator, bodyAnimator, size_to_set);
    }

    public void StartEmphasizing()
    {
        bodyAnimator?.SetTrigger("StartWiggling");
        isTappable = true;
    }

    public void StopEmphasizing()
    {
        if (!isTappable && IsZoomed) ScaleDown();
        isTappable = false;
        bodyAnimator?.SetTrigger("StopWiggling");
    }

    /// <summary>Zooms the blank for a moment; a tap while it is zoomed does nothing.</summary>
    public void ScaleUp()
    {
        if (!isTappable) return;
        animator?.SetTrigger("ScaleUp");
        isTappable = false;
        Schedule(scaleDownCall, scaleUpTime, ScaleDown);
    }

    public void ScaleDown()
    {
        CancelScheduled(scaleDownCall);
        isTappable = true;
        animator?.SetTrigger("ScaleDown");
    }

    protected override void OnUpdate()
    {
        if (!isTappable || Scene is not { } scene || Box == null) return;
        var pointer = scene.Pointer;
        if (!pointer.WasPressedThisFrame || scene.Ui.Pointer.IsPressOnUi) return;
        var local = Box.InverseTransformPoint(scene.Camera.ScreenToWorld(pointer.Position));
        if (MathF.Abs(local.X) <= Box.Size.X / 2 && MathF.Abs(local.Y) <= Box.Size.Y / 2) ScaleUp();
    }
}
