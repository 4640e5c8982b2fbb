/*
 * Finds the concrete IBench types of this assembly by reflection, creates them and runs the one
 * named by the first argument, handing it the remaining arguments. A new bench needs only a public
 * parameterless constructor to be listed.
 */
using System.Reflection;

namespace QuillMoor.Bench;

/// <summary>A benchmark that prints its figures; run as "dotnet run --project tools/QuillMoor.Bench -c Release -- NAME".</summary>
public interface IBench
{
    string Name { get; }
    string Description { get; }
    void Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBench).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBench)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        // The match is exact, case included; an unknown name prints the list and exits with 2.
        var chosen = args.Length == 0 ? null : benches.FirstOrDefault(b => b.Name == args[0]);
        if (chosen == null)
        {
            Console.WriteLine("Benchmarks:");
            foreach (var b in benches) Console.WriteLine($"  {b.Name,-12} {b.Description}");
            return args.Length == 0 ? 0 : 2;
        }
        chosen.Run(args[1..]);
        return 0;
    }
}
