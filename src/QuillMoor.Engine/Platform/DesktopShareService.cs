using System.Globalization;

namespace QuillMoor.Engine;

/// <summary>
/// The desktop's stand-in for a share sheet: the picture goes onto the clipboard, ready to paste
/// into a message, and is saved into the pictures folder under a dated name that never replaces
/// an earlier share. The result reports "Saved" with the saved file, or "Failed".
/// </summary>
public sealed class DesktopShareService(string pictures_folder, IClipboard clipboard, Func<DateTime>? now = null) : IShareService
{
    readonly Func<DateTime> now = now ?? (() => DateTime.Now);

    /// <summary>The file of the last share, or null.</summary>
    public string? LastFile { get; private set; }

    public void Share(ShareRequest request, Action<string, string>? done = null)
    {
        try
        {
            var bytes = File.ReadAllBytes(request.FilePath);
            if (!clipboard.SetPng(bytes)) Log.Warning("Share: the picture could not be put on the clipboard");
            Directory.CreateDirectory(pictures_folder);
            var stem = $"{PlatformFolders.AppFolderName}-{now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
            var file = Path.Combine(pictures_folder, stem + ".png");
            for (var n = 2; File.Exists(file); n++) file = Path.Combine(pictures_folder, $"{stem}-{n}.png");
            File.WriteAllBytes(file, bytes);
            LastFile = file;
            Log.Info($"Shared picture saved to {file}");
            done?.Invoke("Saved", file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Share failed: {e.Message}");
            done?.Invoke("Failed", "");
        }
    }
}
