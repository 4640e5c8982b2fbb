using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Looks;

namespace QuillMoor.Play;

/// <summary>A soft square glow that can be sized to a blank and shown behind it, to point a blank out.</summary>
public sealed class QuestionBlankEmphasizer : SceneObject
{
    readonly SolidRect glow;

    public QuestionBlankEmphasizer() : base("QuestionBlankEmphasizer")
    {
        glow = AddChild(new SolidRect("EmphasizerGlow") { Color = PlateLooks.EmphasizerColor, Layer = PlateLooks.DrawContentsLayer, Order = 3 });
        SetActive(false);
    }

    public float Size => glow.Size.X;

    public void Show() => SetActive(true);
    public void Hide() => SetActive(false);

    /// <summary>Square, a little larger than the blank it marks.</summary>
    public void SetSize(float size)
    {
        glow.Size = new Vector2(size, size);
        glow.CornerRadius = size * 0.18f;
    }
}
