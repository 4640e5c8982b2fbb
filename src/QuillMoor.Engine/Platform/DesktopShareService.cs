using System.Text;

namespace QuillMoor.Engine;

/// <summary>
/// The desktop's stand-in for a share sheet: the file and a text file with the subject and text
/// are written to a fresh folder under the given root, and that folder is opened for the player.
/// </summary>
public sealed class DesktopShareService(string root, DesktopLauncher? launcher = null) : IShareService
{
    readonly DesktopLauncher launcher = launcher ?? new DesktopLauncher();

    /// <summary>The folder of the last share, or null.</summary>
    public string? LastFolder { get; private set; }

    public void Share(ShareRequest request, Action<string, string>? done = null)
    {
        try
        {
            var folder = Path.Combine(root, DateTime.Now.ToString("yyyyMMdd-HHmmss-fff"));
            Directory.CreateDirectory(folder);
            File.Copy(request.FilePath, Path.Combine(folder, Path.GetFileName(request.FilePath)), overwrite: true);
            File.WriteAllText(Path.Combine(folder, "share.txt"), request.Subject + "\n" + request.Text + "\n", new UTF8Encoding(false));
            LastFolder = folder;
            Log.Info($"Shared into {folder}");
            launcher.Launch(folder);
            done?.Invoke("Saved", folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Share failed: {e.Message}");
            done?.Invoke("Failed", "");
        }
    }
}
