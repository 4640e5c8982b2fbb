using QuillMoor.Engine;

namespace QuillMoor;

/// <summary>Binds a scene text to a menu-string key; re-filled whenever the language or a setting changes.</summary>
public sealed class TextTranslator(Action<string> writeText, string key = "") : SceneObject("TextTranslator")
{
    public string Key = key;

    protected override void OnStart()
    {
        var manager = MenuStringManager.Instance;
        manager.RegisterToTranslationList(this);
        if (Key.Length > 0) SetTextString(manager.GetString(Key));
    }

    protected override void OnDestroyed()
    {
        if (!MenuStringManager.HasBeenDestroyed) MenuStringManager.Instance.RemoveFromTranslationTargets(this);
    }

    public void SetTextString(string text) => writeText(text);
}
