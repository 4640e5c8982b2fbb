/*
 * Times single calls on a SqlitePreferencesStore in a fresh temporary folder: integer writes, text
 * writes, reads, and batches of a thousand writes. Time records one figure per call, and Median
 * and P99 sum up each list. The steps share one store and their order matters, because the reads
 * look up the keys that the first step wrote.
 */
using System.Diagnostics;
using QuillMoor.Engine;

namespace QuillMoor.Bench;

/// <summary>
/// What a write to the SQLite preferences store costs on the main thread: each write is durable
/// when it returns (WAL, full sync), so single writes pay a sync each and batches pay one.
/// </summary>
public sealed class StoreBench : IBench
{
    public string Name => "store";
    public string Description => "SQLite preferences store: single durable writes, reads, and a batch of 1,000 writes";

    public void Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        var folder = Directory.CreateTempSubdirectory("qm-store-bench");
        try
        {
            using var store = new SqlitePreferencesStore(Path.Combine(folder.FullName, "prefs.db"));
            var writes = Time(500, i => store.SetInt($"P_1_KANJI_{i}_STARS", i));
            var texts = Time(500, i => store.SetString($"P_1_NAME_{i}", "やまだ たろう"));
            // The modulo keeps to the 500 keys written above, so each is read ten times and no
            // read asks for a missing key.
            var reads = Time(5000, i => store.GetInt($"P_1_KANJI_{i % 500}_STARS"));
            var batches = Time(20, b => store.Batch(() => { for (int i = 0; i < 1000; i++) store.SetInt($"B_{b}_{i}", i); }));
            Console.WriteLine($"SetInt      (500):  median {Median(writes):F3} ms, p99 {P99(writes):F3} ms");
            Console.WriteLine($"SetString   (500):  median {Median(texts):F3} ms, p99 {P99(texts):F3} ms");
            Console.WriteLine($"GetInt      (5000): median {Median(reads) * 1000:F1} µs, p99 {P99(reads) * 1000:F1} µs");
            Console.WriteLine($"Batch of 1000 (20): median {Median(batches):F3} ms, p99 {P99(batches):F3} ms");
        }
        finally
        {
            // The store is scoped to the try block, so it is disposed before its folder is
            // deleted.
            folder.Delete(recursive: true);
        }
    }

    static List<double> Time(int count, Action<int> action)
    {
        var times = new List<double>(count);
        for (int i = 0; i < count; i++)
        {
            var sw = Stopwatch.StartNew();
            action(i);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        return times;
    }

    static double Median(List<double> v) => v.Order().ElementAt(v.Count / 2);
    /// <summary>
    /// For 500 figures this is index 495, the fifth slowest; for the 20 batches it is index 19, the
    /// slowest.
    /// </summary>
    static double P99(List<double> v) => v.Order().ElementAt(Math.Min(v.Count - 1, (int)(v.Count * 0.99)));
}
