using System.Text.RegularExpressions;

namespace QuillMoor.Services;

/// <summary>
/// A link into the game: "quillmoor://?NAME=VALUE" with nothing between "://" and "?", and one
/// known parameter: "key", the study-time service's user key, or "reminder", the course a reminder
/// suggests ("grade,index"). Anything else is refused before any part of the game reads it.
/// </summary>
public sealed partial record DeepLink(string Name, string Value)
{
    public const string Scheme = "quillmoor";
    public const string StudyCastKey = "key";
    public const string Reminder = "reminder";
    public const int MaxLength = 300;

    public static string ForReminder(string intentData) => $"{Scheme}://?{Reminder}={intentData}";

    /// <summary>The link, or null with the reason when it is not one of ours.</summary>
    public static DeepLink? Parse(string url, out string? refusal)
    {
        refusal = null;
        if (url.Length > MaxLength) { refusal = $"longer than {MaxLength} characters"; return null; }
        if (url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c) || c > '~')) { refusal = "characters outside printable ASCII"; return null; }
        var halves = url.Split('?');
        if (halves.Length != 2) { refusal = "no single query"; return null; }
        var colon = halves[0].IndexOf(':');
        if (colon < 0 || !halves[0][..colon].Equals(Scheme, StringComparison.OrdinalIgnoreCase)) { refusal = "not the game's scheme"; return null; }
        if (halves[0][(colon + 1)..].Replace("//", "", StringComparison.Ordinal).Length != 0) { refusal = "a host or path after the scheme"; return null; }
        var pair = halves[1].Split('=');
        if (pair.Length != 2) { refusal = "not one name=value parameter"; return null; }
        var (name, value) = (pair[0], Uri.UnescapeDataString(pair[1]));
        var valid = name switch
        {
            StudyCastKey => UserKeyPattern().IsMatch(value),
            Reminder => ReminderPattern().IsMatch(value),
            _ => false,
        };
        if (!valid) { refusal = $"unknown parameter or bad value for \"{name}\""; return null; }
        return new DeepLink(name, value);
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,128}$")]
    private static partial Regex UserKeyPattern();

    [GeneratedRegex("^[0-9]{1,2},[0-9]{1,4}$")]
    private static partial Regex ReminderPattern();
}
