/*
 * Joins the manager's switch list on creation and leaves it on destruction; in between, the
 * manager's calls decide which image is active.
 */
using QuillMoor.Engine;

namespace QuillMoor.Progress;

/// <summary>Shows the English or the Japanese version of an image.</summary>
public sealed class ImageLangSwitcher(SceneObject enImage, SceneObject jpImage) : SceneObject("ImageLangSwitcher")
{
    public SceneObject EnImage = enImage;
    public SceneObject JpImage = jpImage;

    protected override void OnCreate() => ImageLangManager.Instance.RegisterToSwitchTarget(this);

    protected override void OnDestroyed()
    {
        // Tested before Instance is touched, since that getter would create a manager if none
        // existed.
        if (!ImageLangManager.HasBeenDestroyed) ImageLangManager.Instance.RemoveFromTargets(this);
    }

    public void SetImageLang(Language lang)
    {
        EnImage.SetActive(false);
        JpImage.SetActive(false);
        (lang == Language.Jp ? JpImage : EnImage).SetActive(true);
    }
}
