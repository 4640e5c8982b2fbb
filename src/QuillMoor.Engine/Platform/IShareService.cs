namespace QuillMoor.Engine;

/// <summary>What is shared: a file (an image), a subject and a text.</summary>
public sealed record ShareRequest(string FilePath, string Subject, string Text);

/// <summary>The platform's share sheet. The result comes back as a result word and the chosen target.</summary>
public interface IShareService
{
    void Share(ShareRequest request, Action<string, string>? done = null);
}

/// <summary>Remembers what was shared and reports success; for tests and headless runs.</summary>
public sealed class RecordingShareService : IShareService
{
    readonly List<ShareRequest> shared = new();
    public IReadOnlyList<ShareRequest> Shared => shared;

    public void Share(ShareRequest request, Action<string, string>? done = null)
    {
        shared.Add(request);
        done?.Invoke("Shared", "test");
    }
}
