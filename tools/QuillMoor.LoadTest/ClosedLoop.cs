using System.Diagnostics;

namespace QuillMoor.LoadTest;

/// <summary>
/// Workers that each send their next request as soon as the last is answered, for a fixed time;
/// what is still in flight at the end is cancelled a little later so a run never outlasts its bound.
/// </summary>
public static class ClosedLoop
{
    public static async Task<Figures> Run(string scenario, string target, int workers, TimeSpan duration, Func<int, Recorder, CancellationToken, Task> step)
    {
        var end = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        using var cancel = new CancellationTokenSource(duration + TimeSpan.FromSeconds(5));
        var recorders = Enumerable.Range(0, workers).Select(_ => new Recorder(end)).ToArray();
        await Task.WhenAll(recorders.Select((recorder, i) => Task.Run(async () =>
        {
            while (!recorder.Over && !cancel.IsCancellationRequested) await step(i, recorder, cancel.Token);
        })));
        return Figures.From(scenario, target, duration.TotalSeconds, recorders);
    }
}
