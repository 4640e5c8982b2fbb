namespace QuillMoor.Engine;

/// <summary>
/// The Exec line of a desktop entry: words quoted only where they must be (older xdg-open takes a
/// quoted program name literally, so a plain path stays bare), and a program named in one
/// resolved to the file that runs.
/// </summary>
public static class DesktopExec
{
    // The characters that make a word need quotes, by the desktop entry rules.
    const string Reserved = " \t\n\"'\\><~|&;$*?#()`";

    /// <summary>One word of an Exec line: bare when it can be, else in double quotes with ", `, $ and \ escaped; % is doubled so that only the entry's own %u is a field code.</summary>
    public static string Word(string word)
    {
        var percent = word.Replace("%", "%%");
        if (word.Length > 0 && word.IndexOfAny(Reserved.ToCharArray()) < 0) return percent;
        return "\"" + percent.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("`", "\\`").Replace("$", "\\$") + "\"";
    }

    /// <summary>The program word of an Exec line's value, unquoted; null when the line is empty.</summary>
    public static string? FirstWord(string exec)
    {
        exec = exec.TrimStart();
        if (exec.Length == 0) return null;
        if (exec[0] != '"') return exec.Split(' ', '\t')[0].Replace("%%", "%");
        var word = new System.Text.StringBuilder();
        for (var i = 1; i < exec.Length; i++)
        {
            if (exec[i] == '\\' && i + 1 < exec.Length) word.Append(exec[++i]);
            else if (exec[i] == '"') break;
            else word.Append(exec[i]);
        }
        return word.ToString().Replace("%%", "%");
    }

    /// <summary>The file a program word runs: looked up in the PATH when it has no folder, every symbolic link followed.</summary>
    public static string RealProgram(string program)
    {
        if (!program.Contains('/'))
        {
            var found = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
                .Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);
            if (found == null) return program;
            program = found;
        }
        return ResourceLoader.RealPath(program) ?? program;
    }
}
