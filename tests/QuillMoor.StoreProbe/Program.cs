using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.StoreProbe;

/// <summary>
/// Drives a preferences store from a process of its own, for the store tests and the store bench.
/// "StoreProbe DB_PATH COUNT" writes keys and reports each one on stdout once its write has
/// returned, then waits to be killed: the tests kill it mid-run and check that every reported
/// key survived. "StoreProbe add-stars DB_PATH COUNT" gives the first player COUNT stars, one
/// addition at a time, the way the game does after each written letter, and prints "done".
/// </summary>
public static class Program
{
    public const string AddStarsCommand = "add-stars";

    public static int Main(string[] args)
    {
        var addStars = args.Length == 3 && args[0] == AddStarsCommand;
        if (addStars) args = args[1..];
        if (args.Length != 2 || !int.TryParse(args[1], out var count))
        {
            Console.Error.WriteLine("usage: QuillMoor.StoreProbe [add-stars] DB_PATH COUNT");
            return 2;
        }
        Log.ConsoleEnabled = false;
        var store = new SqlitePreferencesStore(args[0]);
        if (addStars) return AddStars(store, count);
        for (int i = 0; i < count; i++)
        {
            store.SetInt($"PROBE_{i}", i);
            store.SetString($"PROBE_TEXT_{i}", $"値{i}");
            Console.Out.WriteLine($"written {i}");
            Console.Out.Flush();
        }
        Console.Out.WriteLine("done");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }

    static int AddStars(SqlitePreferencesStore store, int count)
    {
        var settings = new SettingManager(store, SystemClock.Instance, ResourceLoader.Default, ParamTable.Instance, Language.Jp);
        string? problem = null;
        for (int i = 0; i < count; i++)
        {
            settings.AddTotalStars(1);
            problem ??= store.Problem;
        }
        store.Dispose();
        if (problem != null)
        {
            Console.Error.WriteLine($"the store kept writes in memory: {problem}");
            return 1;
        }
        Console.Out.WriteLine("done");
        return 0;
    }
}
