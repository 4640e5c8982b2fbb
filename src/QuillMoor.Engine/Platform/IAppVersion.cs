using System.Reflection;

namespace QuillMoor.Engine;

/// <summary>The app's version text, as shown to the player.</summary>
public interface IAppVersion
{
    string Text { get; }
}

/// <summary>The informational version of an assembly (the app's by default), without the source-revision suffix.</summary>
public sealed class AssemblyAppVersion(Assembly? assembly = null) : IAppVersion
{
    public string Text { get; } = Read(assembly ?? Assembly.GetEntryAssembly() ?? typeof(AssemblyAppVersion).Assembly);

    static string Read(Assembly assembly)
    {
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        var plus = info.IndexOf('+');
        return plus < 0 ? info : info[..plus];
    }
}

/// <summary>A version text set by the test.</summary>
public sealed class FixedAppVersion(string text) : IAppVersion
{
    public string Text { get; } = text;
}
