/*
 * Keeps the list of live image switchers and the language they should show. SetMenuLanguage only
 * stores the language; nothing on screen changes until UpdateImageLangs passes it to the
 * registered switchers.
 */
namespace QuillMoor.Progress;

/// <summary>The images that exist in an English and a Japanese version, switched together with the language.</summary>
public sealed class ImageLangManager
{
    static ImageLangManager? instance;

    public static ImageLangManager Instance
    {
        get => instance ??= new ImageLangManager();
        set => instance = value;
    }

    public static bool HasBeenDestroyed;

    public readonly List<ImageLangSwitcher> SwitchTargets = new();
    public Language currentLanguage;

    public void RegisterToSwitchTarget(ImageLangSwitcher switcher) => SwitchTargets.Add(switcher);

    public void RemoveFromTargets(ImageLangSwitcher switcher)
    {
        if (HasBeenDestroyed) return;
        SwitchTargets.Remove(switcher);
    }

    public void SetMenuLanguage(Language language) => currentLanguage = language;

    public void UpdateImageLangs()
    {
        // Loops over a copy, so a switcher that registers or removes itself meanwhile does not
        // break the enumeration.
        foreach (var switcher in SwitchTargets.ToArray()) switcher.SetImageLang(currentLanguage);
    }
}
