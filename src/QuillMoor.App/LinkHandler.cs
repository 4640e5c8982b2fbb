using QuillMoor.Engine;
using QuillMoor.Services;

namespace QuillMoor.App;

/// <summary>
/// The game's entry for the desktop, written at the player's first start: an installed game (its
/// resources beside the program) is listed in menus under its own id, icon and window class; a
/// build in a checkout only opens the game's links, out of the menus.
/// </summary>
static class LinkHandler
{
    public static void Register()
    {
        var installed = Path.GetFullPath(ResourceLoader.Default.Root) == Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "resources"));
        var entry = installed
            ? new UrlSchemeRegistration.Entry(Program.ApplicationId, GameInfo.Title, GameCommand.With(),
                DesktopDataFolders.HasThemeIcon(Program.ApplicationId) ? Program.ApplicationId : GameIcon.Path(), ShownInMenus: true, Program.ApplicationId)
            : new UrlSchemeRegistration.Entry("quillmoor", GameInfo.Title, GameCommand.With(), GameIcon.Path(), ShownInMenus: false, Program.ApplicationId);
        new UrlSchemeRegistration(DeepLink.Scheme, UrlSchemeRegistration.DefaultApplicationsFolder(), UrlSchemeRegistration.DefaultInstalledApplicationsFolders()).Register(entry);
    }
}
