using System.Diagnostics;
using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.Bench;

/// <summary>
/// Two processes give stars to the same player in one store at once, one addition at a time as the
/// game does; the figure is how many additions the store kept of those made.
/// </summary>
public sealed class TwoWritersBench : IBench
{
    const string WriterFlag = "--writer";
    const int Writers = 2;

    public string Name => "two-writers";
    public string Description => "two processes adding stars to one store at once: additions made, kept and lost";

    public void Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        if (args.Length == 3 && args[0] == WriterFlag)
        {
            if (AddStars(args[1], int.Parse(args[2])) is { } problem)
            {
                Console.Error.WriteLine($"the store kept writes in memory: {problem}");
                Environment.Exit(1);
            }
            return;
        }
        var perWriter = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 2000;
        var folder = Directory.CreateTempSubdirectory("qm-two-writers");
        try
        {
            var db = Path.Combine(folder.FullName, "prefs.db");
            using (new SqlitePreferencesStore(db)) { }
            var watch = Stopwatch.StartNew();
            var processes = Enumerable.Range(0, Writers).Select(_ => StartWriter(db, perWriter)).ToList();
            foreach (var p in processes)
            {
                p.WaitForExit();
                if (p.ExitCode != 0) Console.WriteLine($"a writer failed: {p.StandardError.ReadToEnd()}");
                p.Dispose();
            }
            using var store = new SqlitePreferencesStore(db);
            var kept = store.GetInt(ProgressKeys.TotalStars(SettingManager.FIRST_PLAYER_KEY));
            var made = Writers * perWriter;
            Console.WriteLine($"{Writers} processes x {perWriter} star additions in {watch.Elapsed.TotalSeconds:F1} s: made {made}, kept {kept}, lost {made - kept}");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    static Process StartWriter(string db, int count)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardError = true, UseShellExecute = false };
        // Run through "dotnet" the program is a dll beside it; as an apphost it runs alone.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(TwoWritersBench).Assembly.Location);
        foreach (var a in new[] { "two-writers", WriterFlag, db, count.ToString() }) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    /// <summary>The additions, one store step each; why some stayed in memory, or null.</summary>
    static string? AddStars(string db, int count)
    {
        using var store = new SqlitePreferencesStore(db);
        var settings = new SettingManager(store, SystemClock.Instance, ResourceLoader.Default, ParamTable.Instance, Language.Jp);
        string? problem = null;
        for (int i = 0; i < count; i++)
        {
            settings.AddTotalStars(1);
            problem ??= store.Problem;
        }
        return problem;
    }
}
