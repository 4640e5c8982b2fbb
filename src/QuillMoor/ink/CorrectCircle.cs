using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Sound;

namespace QuillMoor.Ink;

/// <summary>
/// The big red circle over a letter written correctly: it is drawn in with a flourish, holds, and
/// fades. Its animation calls OnCircleShown when the circle is complete, and the question panel
/// goes on from there.
/// </summary>
public sealed class CorrectCircle : UiRect
{
    public const string AppearAndDisappearState = InkLooks.CorrectCircleState;
    public const string CircleShownEvent = InkLooks.CorrectCircleShownEvent;

    public Action? OnCircleShownHandler;

    readonly Animator animator;
    SoundEffectManager? sounds;

    /// <summary>Where the correct chime comes from; the scene's sound effects unless a test gives its own.</summary>
    public SoundEffectManager Sounds { get => sounds ?? SoundEffectManager.Instance; set => sounds = value; }

    public CorrectCircle() : base("CorrectCircle")
    {
        Ring = AddChild(new CorrectCircleRing());
        Opacity = 0;
        animator = AddChild(new Animator());
        animator.AddClip(InkLooks.CorrectCircleAnimation());
        animator.SetEventHandler(CircleShownEvent, OnCircleShown);
    }

    public CorrectCircleRing Ring { get; }
    public Animator Animator => animator;

    public void Show()
    {
        Sounds.PlaySoundEffect(SoundEffect.Correct);
        animator.Play(AppearAndDisappearState);
    }

    // The ring is drawn in by the brush while the animation runs.
    protected override void OnUpdate()
    {
        if (animator.IsPlaying) Ring.Progress = Math.Min(1, animator.StateTime / InkLooks.CorrectCircleDrawSeconds);
    }

    public void OnCircleShown()
    {
        if (OnCircleShownHandler == null)
        {
            Log.Error("OnCircleShownHandler is null.");
            return;
        }
        OnCircleShownHandler();
    }

    /// <summary>Lays the circle over the frame: relative_width of the parent wide, shifted by offset (fractions of the parent).</summary>
    public void SetCenterOffset(float relative_width, Vector2 offset)
    {
        float margin = (1 - relative_width) / 2;
        AnchorMin = new Vector2(margin + offset.X, offset.Y);
        AnchorMax = new Vector2(offset.X + 1 - margin, offset.Y + 1);
        SizeDelta = Vector2.Zero;
    }
}
