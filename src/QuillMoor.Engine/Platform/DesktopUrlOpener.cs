namespace QuillMoor.Engine;

/// <summary>Opens allowed addresses (http, https, mailto) with the desktop's opener; others are refused and logged.</summary>
public sealed class DesktopUrlOpener(DesktopLauncher? launcher = null) : IUrlOpener
{
    readonly DesktopLauncher launcher = launcher ?? new DesktopLauncher();

    public bool Open(string url)
    {
        if (!UrlPolicy.IsAllowed(url, out var uri))
        {
            Log.Error($"Refused to open the address: {url}");
            return false;
        }
        // The parsed form: escaped, and never starting with '-', so the opener cannot take it for an option.
        return launcher.Launch(uri!.AbsoluteUri);
    }
}
