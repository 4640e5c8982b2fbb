using QuillMoor.Engine;

namespace QuillMoor.Play;

/// <summary>
/// After a letter, a tap anywhere but on a button hurries what follows: the kanji card goes soon
/// after its star has landed, also when the tap came while the correct circle was still drawn.
/// The reward picture that may follow closes on a tap of its own.
/// </summary>
public sealed partial class QuestionPanel
{
    /// <summary>From a letter's last stroke until its frame rests in its blank.</summary>
    bool isLetterFinishing;
    bool isLetterHurried;

    void hurryOnTap(Scene scene)
    {
        if (!isLetterFinishing || !scene.Pointer.WasPressedThisFrame || isOnButton(scene.Ui.Pointer.PressTarget)) return;
        isLetterHurried = true;
        if (!MasteredKanjiDisplay.IsHidden) MasteredKanjiDisplay.Hurry();
    }

    /// <summary>The training and back buttons keep their own meaning.</summary>
    static bool isOnButton(UiRect? target)
    {
        for (SceneObject? at = target; at != null; at = at.Parent)
            if (at is UiButton) return true;
        return false;
    }
}
