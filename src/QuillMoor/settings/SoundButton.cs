using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Ui;

namespace QuillMoor.Settings;

/// <summary>A 3D button with a loudspeaker: pressing it turns the game's sound on or off.</summary>
public sealed class SoundButton : PushButton, ISettingElement
{
    public const string SOUND_ON_IMAGE = "UiImages/SoundOn";
    public const string SOUND_OFF_IMAGE = "UiImages/SoundOff";

    bool isOn;
    UiImage onImage = null!;
    UiImage offImage = null!;

    SoundButton() : base("SoundButton") { }

    public static SoundButton Create(Vector2 size)
    {
        var button = Create(new SoundButton(), "", SettingPanelLooks.ValueFace, size, is3d: true);
        var iconArea = button.Contents!.AddChild(new UiRect("IconArea"));
        iconArea.StretchToParent(0, size.Y * 0.1f, 0, size.Y * 0.1f);
        button.onImage = iconArea.AddChild(UiImage.Load(SOUND_ON_IMAGE, "SoundOn"));
        button.offImage = iconArea.AddChild(UiImage.Load(SOUND_OFF_IMAGE, "SoundOff"));
        button.onImage.PreserveAspect = button.offImage.PreserveAspect = true;
        button.Icon = button.onImage;
        return button;
    }

    public bool IsOn => isOn;

    protected override void OnCreate()
    {
        base.OnCreate();
        SoundButtonManager.Instance.Register(this);
        MenuStringManager.Instance.RegisterToSettingElementList(this);
    }

    /// <summary>The setting may change elsewhere (a cloud download): show it again.</summary>
    public void SyncToSettings() => SetOn(SoundButtonManager.IsSoundOn());
    protected override void OnDestroyed() => SoundButtonManager.Instance.Unregister(this);

    public void SetOn(bool on)
    {
        isOn = on;
        onImage.SetActive(on);
        offImage.SetActive(!on);
        Icon = on ? onImage : offImage;
    }

    // The setting turns before the button's own sound, so switching sound on is heard at once.
    protected override void OnClicked()
    {
        SoundButtonManager.Instance.Toggle();
        base.OnClicked();
    }
}
