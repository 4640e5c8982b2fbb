using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.Fuzz;

/// <summary>
/// Breaks every kind of resource file the game reads, many times over, and reads each broken file
/// the way the game does. Prints per format the inputs tried, crashes (an exception out of the
/// reader), hangs (a read over 2 s) and wrong successes (a broken file accepted as usable, or a
/// read that connected to an address named in the file), the slowest read, and a one-line
/// summary last. Usage:
/// QuillMoor.Fuzz [--inputs N per format] [--seed S] [--format NAME] [--keep DIR: the inputs that
/// failed are saved there].
/// </summary>
public static class Program
{
    /// <summary>
    /// The usage text, table heading and summary line spell out 2 s themselves, so they must change
    /// along with this value.
    /// </summary>
    static readonly TimeSpan hangLimit = TimeSpan.FromSeconds(2);
    /// <summary>
    /// Set by Main before the first Run; null means failing inputs are not saved.
    /// </summary>
    static string? keepDir;

    /// <summary>
    /// Input 12 of "pen list" is saved as "pen-list-12.json".
    /// </summary>
    static void keep(FuzzFormat format, int input, byte[] bytes)
    {
        if (keepDir != null) File.WriteAllBytes(Path.Combine(keepDir, $"{format.Name.Replace(' ', '-')}-{input}{Path.GetExtension(format.File)}"), bytes);
    }

    public static int Main(string[] args)
    {
        int inputs = 1200, seed = 1;
        string? only = null;
        keepDir = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--inputs": inputs = int.Parse(args[i + 1]); break;
                case "--seed": seed = int.Parse(args[i + 1]); break;
                case "--format": only = args[i + 1]; break;
                case "--keep": keepDir = Directory.CreateDirectory(args[i + 1]).FullName; break;
                default:
                    Console.Error.WriteLine("usage: QuillMoor.Fuzz [--inputs N] [--seed S] [--format NAME] [--keep DIR]");
                    return 2;
            }
        }
        return Run(inputs, seed, only, Console.Out);
    }

    /// <summary>Runs the formats (or the one named) on so many inputs each and prints the table; 0 when nothing failed.</summary>
    public static int Run(int inputs, int seed, string? only, TextWriter output)
    {
        Log.ConsoleEnabled = false;
        var real = ResourceLoader.Default;
        // The readers reach these through the scene's singletons; they stay on the real files.
        var (previousMenu, previousImageLang) = (MenuStringManager.Instance, ImageLangManager.Instance);
        MenuStringManager.Instance = new MenuStringManager(real);
        ImageLangManager.Instance = new ImageLangManager();

        var formats = FuzzFormat.All(real).Where(f => only == null || f.Name == only).ToList();
        var rows = new List<(string Name, int Tried, int Crashes, int Hangs, int Wrong, int Refused, double SlowestMs)>();
        var firstFaults = new List<string>();
        var watch = Stopwatch.StartNew();
        // Links the breakers write into files point here: any connection is a read reaching outside its files.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            var address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
            foreach (var format in formats) rows.Add(RunFormat(format, real, inputs, seed, address, listener, firstFaults));
        }
        finally
        {
            listener.Stop();
            (MenuStringManager.Instance, ImageLangManager.Instance) = (previousMenu, previousImageLang);
        }

        output.WriteLine($"{"format",-20} {"inputs",7} {"crashes",8} {"hangs>2s",9} {"wrong",6} {"refused",8} {"slowest ms",11}");
        foreach (var r in rows) output.WriteLine($"{r.Name,-20} {r.Tried,7} {r.Crashes,8} {r.Hangs,9} {r.Wrong,6} {r.Refused,8} {r.SlowestMs,11:F0}");
        foreach (var fault in firstFaults.Take(20)) output.WriteLine("  " + fault);
        int tried = rows.Sum(r => r.Tried), crashes = rows.Sum(r => r.Crashes), hangs = rows.Sum(r => r.Hangs), wrong = rows.Sum(r => r.Wrong);
        output.WriteLine($"fuzz: {tried} inputs over {rows.Count} formats in {watch.Elapsed.TotalSeconds:F0} s: {crashes} crashes, {hangs} hangs over 2 s, {wrong} wrong successes");
        return crashes + hangs + wrong == 0 && firstFaults.Count == 0 ? 0 : 1;
    }

    static (string, int, int, int, int, int, double) RunFormat(FuzzFormat format, ResourceLoader real, int inputs, int seed, string address, TcpListener listener, List<string> faults)
    {
        var root = Directory.CreateTempSubdirectory("qm-fuzz-");
        try
        {
            foreach (var companion in format.Companions) Copy(real, companion, root.FullName);
            var target = Path.Combine(root.FullName, format.File);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            var seedBytes = format.Seed(real);
            File.WriteAllBytes(target, seedBytes);
            using (var clean = new LogCapture())
            {
                // The unbroken seed must read cleanly, or a refusal would say nothing.
                var problem = format.Read(new ResourceLoader(root.FullName)) ?? clean.Lines.FirstOrDefault(l => l.Level == LogLevel.Error).Message;
                if (problem != null) faults.Add($"{format.Name}: the unbroken seed does not read cleanly: {problem}");
            }
            var mutator = format.Mutator(seedBytes, address, seed * 7919 + format.Name.Length);
            int crashes = 0, hangs = 0, wrong = 0, refused = 0;
            var slowest = TimeSpan.Zero;
            for (int i = 0; i < inputs; i++)
            {
                var bytes = mutator.Mutate();
                File.WriteAllBytes(target, bytes);
                var resources = new ResourceLoader(root.FullName);
                using var log = new LogCapture();
                var clock = Stopwatch.StartNew();
                var read = Task.Run(() => format.Read(resources));
                var finished = read.Wait(hangLimit);
                if (clock.Elapsed > slowest) slowest = clock.Elapsed;
                if (!finished)
                {
                    hangs++;
                    keep(format, i, bytes);
                    faults.Add($"{format.Name} #{i}: still reading after {hangLimit.TotalSeconds} s ({bytes.Length} bytes)");
                    continue;
                }
                if (read.IsFaulted)
                {
                    crashes++;
                    keep(format, i, bytes);
                    var e = read.Exception!.InnerException!;
                    faults.Add($"{format.Name} #{i}: {e.GetType().Name}: {e.Message.Split('\n')[0]} at {e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}");
                    continue;
                }
                var fetched = listener.Pending();
                while (listener.Pending()) listener.AcceptTcpClient().Dispose();
                if ((fetched ? $"the read connected to {address}" : read.Result) is { } problem)
                {
                    wrong++;
                    keep(format, i, bytes);
                    faults.Add($"{format.Name} #{i}: {problem}");
                }
                else if (log.Lines.Any(l => l.Level == LogLevel.Error)) refused++;
            }
            return (format.Name, inputs, crashes, hangs, wrong, refused, slowest.TotalMilliseconds);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Resolve is given the name without ".json", but the copy keeps the full relative name, so the
    /// temporary folder mirrors the real layout. File.Copy does not overwrite, so each companion
    /// may be listed only once.
    /// </summary>
    static void Copy(ResourceLoader real, string name, string root)
    {
        var from = real.Resolve(name.EndsWith(".json", StringComparison.Ordinal) ? name[..^5] : name)!;
        var to = Path.Combine(root, name);
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(from, to);
    }
}
