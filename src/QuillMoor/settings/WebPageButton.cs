using QuillMoor.Engine;
using QuillMoor.Sound;
using QuillMoor.Ui;

namespace QuillMoor.Settings;

/// <summary>Opens one of the game's web pages (support, terms, privacy, the store page) in the browser.</summary>
public sealed class WebPageButton(string name, string url) : PushButton(name)
{
    public string Url { get; } = url;

    protected override void OnClicked()
    {
        base.OnClicked();
        SoundEffectManager.Instance.PlaySoundEffect(SoundEffect.Switched);
        PlatformServices.Urls.Open(Url);
    }
}
