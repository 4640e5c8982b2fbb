using System.Text;
using QuillMoor.Engine;

namespace QuillMoor.Services;

/// <summary>
/// Cloud file storage: upload, download (at most 5120 bytes) and delete of small text files below
/// the bucket's root. Each operation runs on a worker task and its outcome is handed to one of two
/// handlers on the main thread; an operation that does not finish within 100 polls is dropped with
/// a log line and no handler call.
/// </summary>
public sealed partial class FirebaseStorageManager : SceneObject
{
    public const int MAX_WAIT_COUNT = 100;
    public const int MAX_DOWNLOAD_BYTES = 5120;

    public static FirebaseStorageManager? Instance { get; set; }

    readonly CloudUserSession session;
    CloudBackend? backend;

    public FirebaseStorageManager(CloudUserSession session) : base(nameof(FirebaseStorageManager)) => this.session = session;

    /// <summary>Once the backend has started.</summary>
    public void Init(CloudBackend started)
    {
        backend = started;
        initStudyCast();
    }

    public string GetUid() => session.User?.Uid ?? "";

    public void uploadFile(string full_path, string contents, Action<string>? ok, Action<string>? fail) =>
        start("Upload", 0.1f, 0.2f, full_path, async (b, token) =>
        {
            await b.StorageUpload(full_path, Encoding.UTF8.GetBytes(contents), token);
            Log.Info("Finished uploading.");
            return full_path;
        }, ok, e =>
        {
            Log.Warning("Upload failed:" + e);
            fail?.Invoke(e);
        });

    public void downloadFile(string full_path, Action<string>? ok, Action<string>? fail) =>
        start("Download", 0.2f, 0.1f, full_path, async (b, token) => Encoding.UTF8.GetString(await b.StorageDownload(full_path, MAX_DOWNLOAD_BYTES, token)), ok, fail);

    public void deleteFile(string full_path, Action<string>? ok, Action<string>? fail) =>
        start("Delete", 0.1f, 0.2f, full_path, async (b, token) =>
        {
            await b.StorageDelete(full_path, token);
            return full_path;
        }, r =>
        {
            Log.Info("Delete succeeded:" + r);
            ok?.Invoke(r);
        }, r =>
        {
            Log.Info("Delete failed:" + r);
            fail?.Invoke(r);
        });

    /// <summary>Starts the operation and polls its completion by timer: first after <paramref name="firstPoll"/>, then every <paramref name="interval"/>.</summary>
    void start(string kind, float firstPoll, float interval, string path, Func<CloudBackend, string, Task<string>> operation, Action<string>? ok, Action<string>? fail)
    {
        if (backend == null)
        {
            fail?.Invoke("The cloud backend has not started");
            return;
        }
        var b = backend;
        var task = Task.Run(async () =>
        {
            var (_, token) = await session.Fresh();
            return await operation(b, token);
        });
        var waitCount = 0;
        var name = kind + ":" + path + ":" + Guid.NewGuid().ToString("N");
        void poll()
        {
            waitCount++;
            if (!task.IsCompleted)
            {
                if (waitCount > MAX_WAIT_COUNT)
                {
                    Log.Warning(kind == "Delete" ? "Deletion timed out" : kind + " timed out");
                    return;
                }
                Schedule(name, interval, poll);
                return;
            }
            if (task.IsCompletedSuccessfully) ok?.Invoke(task.Result);
            else fail?.Invoke(task.Exception?.InnerException?.Message ?? "cancelled");
        }
        Schedule(name, firstPoll, poll);
    }
}
