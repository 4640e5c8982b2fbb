namespace QuillMoor.Cloud;

/// <summary>Settings the server cannot start with, each problem naming its setting.</summary>
public sealed class BadSettingsException(IReadOnlyList<string> problems) : Exception(string.Join(Environment.NewLine, problems))
{
    public IReadOnlyList<string> Problems { get; } = problems;
}
