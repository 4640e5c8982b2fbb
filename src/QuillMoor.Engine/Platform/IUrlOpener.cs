namespace QuillMoor.Engine;

/// <summary>Opens a web or mail address in the user's browser or mail program.</summary>
public interface IUrlOpener
{
    /// <summary>False (and logged) when the address is refused or could not be opened.</summary>
    bool Open(string url);
}

/// <summary>Remembers the addresses it was asked to open; for tests and headless runs.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    readonly List<string> opened = new();
    public IReadOnlyList<string> Opened => opened;

    public bool Open(string url)
    {
        if (!UrlPolicy.IsAllowed(url, out _)) return false;
        opened.Add(url);
        return true;
    }
}

/// <summary>Which addresses the game may hand to the system: absolute http, https and mailto only.</summary>
public static class UrlPolicy
{
    static readonly string[] schemes = ["http", "https", "mailto"];

    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (!schemes.Contains(parsed.Scheme, StringComparer.OrdinalIgnoreCase)) return false;
        if (parsed.Scheme != "mailto" && string.IsNullOrEmpty(parsed.Host)) return false;
        if (parsed.Scheme == "mailto" && !hasOnlyMailFields(parsed)) return false;
        uri = parsed;
        return true;
    }

    static readonly string[] mailFields = ["to", "subject", "body"];

    /// <summary>A mail link may fill in the recipient, subject and body; others (attach, attachment) could hand a local file to the mail program.</summary>
    static bool hasOnlyMailFields(Uri mail)
    {
        var query = mail.Query.TrimStart('?');
        if (query.Length == 0) return true;
        foreach (var field in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var name = Uri.UnescapeDataString(field.Split('=')[0]).Trim();
            if (!mailFields.Contains(name, StringComparer.OrdinalIgnoreCase)) return false;
        }
        return true;
    }
}
