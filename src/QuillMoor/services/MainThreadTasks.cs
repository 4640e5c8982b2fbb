namespace QuillMoor.Services;

/// <summary>
/// Worker tasks whose results the frame picks up: work runs on the thread pool, and its
/// continuation runs on the main thread at the first poll after it has finished.
/// </summary>
public sealed class MainThreadTasks
{
    readonly List<(Task Task, Action Continue)> pending = new();

    public int PendingCount => pending.Count;

    public void Run<T>(Func<Task<T>> work, Action<Task<T>> onDone)
    {
        var task = Task.Run(work);
        pending.Add((task, () => onDone(task)));
    }

    public void Run(Func<Task> work, Action<Task> onDone)
    {
        var task = Task.Run(work);
        pending.Add((task, () => onDone(task)));
    }

    /// <summary>Once per frame: continue every finished task, in the order they were started.</summary>
    public void Poll()
    {
        for (var i = 0; i < pending.Count;)
        {
            if (!pending[i].Task.IsCompleted) { i++; continue; }
            var done = pending[i];
            pending.RemoveAt(i);
            done.Continue();
        }
    }
}
