namespace QuillMoor.Engine;

/// <summary>
/// The platform services the game calls. They start as quiet stand-ins that touch nothing outside
/// the process (tests and headless runs); the desktop host installs the real ones at start.
/// </summary>
public static class PlatformServices
{
    public static ITextInputService TextInput { get; set; } = new RecordingTextInputService();
    public static ISoundPlayer Sound { get; set; } = new SilentSoundPlayer();
    public static IUrlOpener Urls { get; set; } = new RecordingUrlOpener();
    public static IClipboard Clipboard { get; set; } = new MemoryClipboard();
    public static IAppVersion Version { get; set; } = new AssemblyAppVersion();
    /// <summary>Set by the host that draws the frames.</summary>
    public static IScreenCapture ScreenCapture { get; set; } = new LastFrame();
    public static IShareService Share { get; set; } = new RecordingShareService();
    public static INotificationService Notifications { get; set; } = new LoggedNotificationService();
    /// <summary>Polled once per frame by the game's deep-link handler.</summary>
    public static DeepLinkInbox DeepLinks { get; set; } = new();

    /// <summary>
    /// The desktop's services that need no window yet: SDL sound and clipboard, the system's
    /// opener for addresses, and shares copied to the clipboard and saved into the pictures folder.
    /// Put in before the scene is built, since its objects take them as they are made.
    /// </summary>
    public static void UseDesktop()
    {
        Sound = new SdlSoundPlayer(new SoundClipLibrary(ResourceLoader.Default));
        Urls = new DesktopUrlOpener(new DesktopLauncher());
        Clipboard = new SdlClipboard();
        Share = new DesktopShareService(PlatformFolders.PicturesFolder(), Clipboard);
    }

    /// <summary>The window host's own services: its text input and its screen capture.</summary>
    public static void UseWindow(ITextInputService textInput, IScreenCapture screenCapture)
    {
        TextInput = textInput;
        ScreenCapture = screenCapture;
    }
}
