using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using QuillMoor.Engine;

namespace QuillMoor.Services;

/// <summary>
/// Carries the cache's writes to users/&lt;uid&gt; behind the game's back: writes made close together
/// go as one multi-key update, in the order they were made, from a worker task. A write that fails
/// stays queued and goes again once the backend answers, so a game played while the server is down
/// catches up without losing anything. A delete of the whole node drops the writes queued before it.
/// </summary>
public sealed class CloudWriteQueue(CloudBackend backend, CloudUserSession session)
{
    /// <summary>Most keys in one update; a full copy of a player's progress goes in a few.</summary>
    const int maxKeysPerUpdate = 2000;

    readonly object gate = new();
    Dictionary<string, JsonNode?> pending = new(StringComparer.Ordinal);
    bool pendingDeleteAll;
    string pendingUid = "";
    Task pump = Task.CompletedTask;
    // Set while a sender runs; it is cleared under the lock as the sender finds nothing left, so a
    // write that comes just then starts a new sender instead of waiting for one that is leaving.
    bool pumping;
    bool failing;

    /// <summary>How long a failed write waits before it goes again.</summary>
    public TimeSpan RetryDelay { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Change marks ("sync/date" values) the backend has acknowledged, for the main thread to take.</summary>
    public readonly ConcurrentQueue<string> AcknowledgedMarks = new();

    public const string MARK_PATH = "sync/date";

    public int PendingCount { get { lock (gate) return pending.Count + (pendingDeleteAll ? 1 : 0); } }

    /// <summary>Queues key = value (null removes the key) for the user's node.</summary>
    public void Write(string uid, string key, JsonNode? value)
    {
        lock (gate)
        {
            adopt(uid);
            pending[key] = value;
            startPump();
        }
    }

    public void DeleteAll(string uid)
    {
        lock (gate)
        {
            adopt(uid);
            pending.Clear();
            pendingDeleteAll = true;
            startPump();
        }
    }

    /// <summary>Finishes when everything queued so far has been acknowledged (or given up with the account).</summary>
    public Task WhenIdle()
    {
        lock (gate) return pump;
    }

    /// <summary>Drops what is queued; for a sign-out, after which those writes have no account to go to.</summary>
    public void Discard()
    {
        lock (gate)
        {
            if (pending.Count > 0 || pendingDeleteAll) Log.Warning($"Dropped {pending.Count} cloud writes of the account signed out");
            pending.Clear();
            pendingDeleteAll = false;
        }
    }

    void adopt(string uid)
    {
        if (uid == pendingUid) return;
        if (pending.Count > 0 || pendingDeleteAll) Log.Warning($"Dropped {pending.Count} cloud writes of the account signed out");
        pending.Clear();
        pendingDeleteAll = false;
        pendingUid = uid;
    }

    void startPump()
    {
        if (pumping) return;
        pumping = true;
        pump = Task.Run(send);
    }

    async Task send()
    {
        while (true)
        {
            string uid;
            bool deleteAll;
            Dictionary<string, JsonNode?> batch;
            lock (gate)
            {
                if (pending.Count == 0 && !pendingDeleteAll)
                {
                    pumping = false;
                    return;
                }
                (uid, deleteAll, batch) = (pendingUid, pendingDeleteAll, pending);
                pending = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
                pendingDeleteAll = false;
            }
            var mark = batch.TryGetValue(MARK_PATH, out var m) && m is JsonValue markValue && markValue.TryGetValue<string>(out var date) ? date : null;
            try
            {
                var (user, idToken) = await session.Fresh();
                if (user.Uid != uid)
                {
                    Log.Warning($"Dropped {batch.Count} cloud writes of an account no longer signed in");
                    continue;
                }
                var node = "users/" + uid;
                if (deleteAll)
                {
                    await backend.DbDelete(node, idToken);
                    deleteAll = false;
                }
                foreach (var chunk in batch.Chunk(maxKeysPerUpdate))
                {
                    var update = new JsonObject();
                    foreach (var (k, v) in chunk) update[k] = v?.DeepClone();
                    await backend.DbPatch(node, update, idToken);
                    foreach (var (k, _) in chunk) batch.Remove(k);
                }
                if (failing) Log.Info("Cloud writes go through again");
                failing = false;
                if (mark != null) AcknowledgedMarks.Enqueue(mark);
            }
            catch (CloudException e)
            {
                if (!failing) Log.Error($"Cloud write failed; {batch.Count} changes kept in the cache and sent again when the backend answers: {e.Message}");
                failing = true;
                requeue(uid, deleteAll, batch);
                await Task.Delay(RetryDelay);
            }
        }
    }

    /// <summary>What failed goes back in front of what was queued meanwhile; a newer value of a key wins.</summary>
    void requeue(string uid, bool deleteAll, Dictionary<string, JsonNode?> batch)
    {
        lock (gate)
        {
            if (uid != pendingUid) return;
            if (pendingDeleteAll) return;
            foreach (var (k, v) in pending) batch[k] = v;
            pending = batch;
            pendingDeleteAll = deleteAll;
        }
    }
}
