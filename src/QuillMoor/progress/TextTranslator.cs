using QuillMoor.Engine;

namespace QuillMoor.Progress;

/// <summary>Binds a scene text to a menu-string key; re-filled whenever the language or a setting changes.</summary>
public sealed class TextTranslator(Action<string> writeText, string key = "") : SceneObject("TextTranslator")
{
    public string Key = key;

    /// <summary>Fills markers of the key's text (a file's path) each time it is written, a language change included.</summary>
    public Func<string, string>? Fill;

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

    public void SetTextString(string text) => writeText(Fill?.Invoke(text) ?? text);

    /// <summary>A translator that fills the label with the key's text now and at every language change; add it under the label.</summary>
    public static TextTranslator For(UiLabel label, string key)
    {
        label.Text = MenuStringManager.Instance.GetString(key);
        return new TextTranslator(text => label.Text = text, key);
    }
}
