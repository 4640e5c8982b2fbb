using QuillMoor.Engine;

namespace QuillMoor.StoreProbe;

/// <summary>
/// Writes keys into a preferences store and reports each one on stdout once its write has
/// returned, then waits to be killed. The store tests kill it mid-run and check that every
/// reported key survived. Usage: StoreProbe DB_PATH COUNT
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], out var count))
        {
            Console.Error.WriteLine("usage: QuillMoor.StoreProbe DB_PATH COUNT");
            return 2;
        }
        Log.ConsoleEnabled = false;
        var store = new SqlitePreferencesStore(args[0]);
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
}
