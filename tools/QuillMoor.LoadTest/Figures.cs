namespace QuillMoor.LoadTest;

/// <summary>What one scenario measured against one target, printed as a table row.</summary>
public sealed record Figures(string Scenario, string Target, double Seconds, int Requests, double P50, double P99, int Errors, string? FirstError, string Note = "")
{
    public double PerSecond => Requests / Seconds;

    public static Figures From(string scenario, string target, double seconds, IReadOnlyList<Recorder> recorders, string note = "")
    {
        var all = recorders.SelectMany(r => r.Milliseconds).Order().ToArray();
        double at(double q) => all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)(all.Length * q))];
        return new Figures(scenario, target, seconds, all.Length, at(0.5), at(0.99), recorders.Sum(r => r.Errors),
            recorders.Select(r => r.FirstError).FirstOrDefault(e => e != null), note);
    }

    public const string Header = "scenario   target                   requests     req/s    p50 ms    p99 ms  errors";

    public override string ToString()
    {
        var row = $"{Scenario,-10} {Target,-22} {Requests,10} {PerSecond,9:F0} {P50,9:F1} {P99,9:F1} {Errors,7}";
        if (Note.Length > 0) row += "  " + Note;
        if (FirstError != null) row += $"\n           first error: {FirstError}";
        return row;
    }
}
