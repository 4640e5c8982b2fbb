namespace QuillMoor.Engine;

/// <summary>
/// The back controls of the screen, newest on top: Escape runs the topmost one. Whoever opens a
/// layer that Escape should close pushes its action and disposes the handle when the layer goes.
/// </summary>
public sealed class BackControlStack
{
    readonly List<Action> actions = new();

    public int Count => actions.Count;

    public IDisposable Push(Action back)
    {
        actions.Add(back);
        return new Handle(this, back);
    }

    /// <summary>Runs the topmost back action; false when there is none.</summary>
    public bool GoBack()
    {
        if (actions.Count == 0) return false;
        actions[^1]();
        return true;
    }

    sealed class Handle(BackControlStack stack, Action action) : IDisposable
    {
        bool disposed;

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            var i = stack.actions.LastIndexOf(action);
            if (i >= 0) stack.actions.RemoveAt(i);
        }
    }
}
