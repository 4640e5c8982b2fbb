using System.Runtime.CompilerServices;
using QuillMoor.Engine;

namespace QuillMoor.Tests;

/// <summary>
/// Keeps every test run's preferences, logs and temporary files in a folder of its own, so tests
/// never touch the player's real data folder and runs never see each other's stores.
/// </summary>
static class TestEnvironment
{
    [ModuleInitializer]
    internal static void Initialize()
    {
        var root = Directory.CreateTempSubdirectory("qm-tests-").FullName;
        PlatformFolders.OverrideRoot = root;
        Log.ConsoleEnabled = false;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
    }
}
