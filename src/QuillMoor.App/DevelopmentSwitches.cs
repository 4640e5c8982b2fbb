using QuillMoor.Progress;

namespace QuillMoor.App;

/// <summary>
/// The development switches of <see cref="ParamTable"/>, reachable only from "--dev LIST" or the
/// variable QUILLMOOR_DEV (a comma-separated list: setup, phone, auto, debug-draw, cloud,
/// letters=KANJI). Without either the game runs in release mode and every switch is off.
/// </summary>
public static class DevelopmentSwitches
{
    public const string Variable = "QUILLMOOR_DEV";
    public const string Names = "setup, phone, auto, debug-draw, cloud, letters=KANJI";

    /// <summary>Applies the list (null or empty: release mode); the error names a switch it does not know.</summary>
    public static bool Apply(ParamTable param, string? list, out string? error)
    {
        error = null;
        param.IsReleaseMode = string.IsNullOrWhiteSpace(list);
        if (param.IsReleaseMode) return true;
        foreach (var raw in list!.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var (name, value) = raw.IndexOf('=') is var eq and > 0 ? (raw[..eq], raw[(eq + 1)..]) : (raw, "");
            switch (name)
            {
                case "setup": param.IsForceInitialSetupMode = true; break;
                case "phone": param.IsForcePhoneMode = true; break;
                case "auto": param.IsAutoMode = true; break;
                case "debug-draw": param.IsDebugDrawEnabled = true; break;
                case "cloud": param.IsForceUseCloudStorageMode = true; break;
                case "letters" when value.Length > 0:
                    param.IsOverwriteQuestionLetterMode = true;
                    param.OverwriteQuestionLetters = value;
                    break;
                default:
                    error = $"unknown development switch \"{raw}\"; the switches are {Names}";
                    return false;
            }
        }
        return true;
    }
}
