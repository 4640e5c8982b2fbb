using System.Diagnostics;
using System.Net;

namespace QuillMoor.LoadTest;

/// <summary>
/// One worker's requests: the time each took and the ones that failed. Only requests answered
/// before the run's end count, so requests per second is answers over the run's length.
/// </summary>
public sealed class Recorder(long endTimestamp)
{
    public List<double> Milliseconds { get; } = new(4096);
    public int Errors { get; private set; }
    public string? FirstError { get; private set; }

    public bool Over => Stopwatch.GetTimestamp() >= endTimestamp;

    /// <summary>The answer with its body read, or null when it did not come or was not a success.</summary>
    public async Task<(HttpStatusCode Status, string Body)?> Send(HttpClient http, HttpRequestMessage request, CancellationToken cancel, params HttpStatusCode[] alsoExpected)
    {
        var start = Stopwatch.GetTimestamp();
        HttpStatusCode status;
        string body;
        try
        {
            using var response = await http.SendAsync(request, cancel);
            status = response.StatusCode;
            body = await response.Content.ReadAsStringAsync(cancel);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            if (!Over) fail(e.GetType().Name + ": " + e.Message);
            return null;
        }
        var end = Stopwatch.GetTimestamp();
        if (end >= endTimestamp) return (status, body);
        if ((int)status is >= 200 and < 300 || alsoExpected.Contains(status))
        {
            Milliseconds.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
            return (status, body);
        }
        fail($"{(int)status} {body[..Math.Min(body.Length, 160)]}");
        return null;
    }

    void fail(string what)
    {
        Errors++;
        FirstError ??= what;
    }
}
