using System.Globalization;

namespace QuillMoor.Progress;

/// <summary>The language the device is set to, asked once at first start.</summary>
public static class SystemLanguage
{
    public static Language Detect() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? FromLocaleEnvironment(Environment.GetEnvironmentVariable)
            : FromCultureName(CultureInfo.CurrentUICulture.Name);

    /// <summary>The POSIX locale order: LC_ALL overrides LC_MESSAGES, which overrides LANG.</summary>
    public static Language FromLocaleEnvironment(Func<string, string?> variable)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = variable(name);
            if (!string.IsNullOrEmpty(value)) return FromCultureName(value);
        }
        return Language.En;
    }

    /// <summary>"ja", "ja_JP.UTF-8", "ja-JP" are Japanese; anything else (including "C") is not.</summary>
    public static Language FromCultureName(string name) =>
        name.Equals("ja", StringComparison.OrdinalIgnoreCase) || name.StartsWith("ja_", StringComparison.OrdinalIgnoreCase) ||
        name.StartsWith("ja-", StringComparison.OrdinalIgnoreCase) || name.StartsWith("ja.", StringComparison.OrdinalIgnoreCase)
            ? Language.Jp
            : Language.En;
}
