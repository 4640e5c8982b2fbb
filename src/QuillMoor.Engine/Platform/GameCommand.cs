using System.Reflection;

namespace QuillMoor.Engine;

/// <summary>The command line that starts this same program again: for the reminder timer and the link handler.</summary>
public static class GameCommand
{
    /// <summary>The program (and, under the dotnet host, the entry assembly), then the arguments; the data folder is passed on when one was given.</summary>
    public static IReadOnlyList<string> With(params string[] arguments)
    {
        var command = new List<string>();
        var process = Environment.ProcessPath ?? "QuillMoor.App";
        command.Add(process);
        if (Path.GetFileNameWithoutExtension(process) == "dotnet" && Assembly.GetEntryAssembly()?.Location is { Length: > 0 } entry)
            command.Add(entry);
        command.AddRange(arguments);
        if (PlatformFolders.OverrideRoot is { } root)
        {
            command.Add("--data-dir");
            command.Add(root);
        }
        return command;
    }
}
