using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace QuillMoor.Cloud;

/// <summary>
/// Every write to the SQLite file goes through one connection: the writes that queue up while a
/// transaction commits go into the next one together, so one commit serves many requests and no
/// request thread waits on a lock. A write is acknowledged only after its transaction committed;
/// each runs under a savepoint, so a failing write is undone alone and fails its own caller.
/// The writes run on a thread of the writer's own, as SQLite's calls block; so does copying the
/// log into the database file, which waits on the disk and would otherwise stall a commit.
/// </summary>
public sealed class SqliteWriter : IDisposable
{
    /// <summary>Bounds how long the first write of a group waits for the last one.</summary>
    const int maxGroup = 512;
    static readonly TimeSpan checkpointEvery = TimeSpan.FromSeconds(1);

    readonly SqliteConnection connection;
    readonly SqliteConnection checkpointConnection;
    readonly BlockingCollection<Pending> queue = new();
    readonly Dictionary<string, SqliteCommand> prepared = new(StringComparer.Ordinal);
    readonly Thread writer;
    readonly Thread checkpointer;
    readonly ManualResetEventSlim stopped = new();
    SqliteTransaction? transaction;
    int committedSinceCheckpoint;

    public SqliteWriter(string connectionString)
    {
        connection = open(connectionString,
            // WAL keeps readers off the writer and is kept by the file; NORMAL loses nothing when the process dies.
            "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint=0;");
        checkpointConnection = open(connectionString, "PRAGMA synchronous=NORMAL;");
        writer = new Thread(write) { IsBackground = true, Name = "SQLite writer" };
        checkpointer = new Thread(checkpoint) { IsBackground = true, Name = "SQLite checkpointer" };
        writer.Start();
        checkpointer.Start();
    }

    static SqliteConnection open(string connectionString, string pragmas)
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = pragmas;
        command.ExecuteNonQuery();
        return connection;
    }

    abstract class Pending(CancellationToken cancel)
    {
        public CancellationToken Cancel { get; } = cancel;
        public abstract void Run();
        public abstract void Commit();
        public abstract void Fail(Exception e);
        public abstract void Skip();
    }

    sealed class Pending<T>(Func<T> work, CancellationToken cancel) : Pending(cancel)
    {
        public readonly TaskCompletionSource<T> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        T result = default!;
        public override void Run() => result = work();
        public override void Commit() => Done.TrySetResult(result);
        public override void Fail(Exception e)
        {
            if (e is OperationCanceledException && Cancel.IsCancellationRequested) Done.TrySetCanceled(Cancel);
            else Done.TrySetException(e);
        }
        public override void Skip() => Done.TrySetCanceled(Cancel);
    }

    /// <summary>
    /// Runs the work in the next group's transaction; completes once that transaction committed.
    /// Work given up before its group starts is left out.
    /// </summary>
    public Task<T> Write<T>(Func<T> work, CancellationToken cancel)
    {
        var pending = new Pending<T>(work, cancel);
        try { queue.Add(pending, CancellationToken.None); }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException)
        {
            return Task.FromException<T>(new ObjectDisposedException(nameof(SqliteWriter)));
        }
        return pending.Done.Task;
    }

    /// <summary>A statement of the current write, prepared once for the connection's life.</summary>
    public SqliteCommand Command(string sql)
    {
        if (!prepared.TryGetValue(sql, out var command))
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            prepared[sql] = command;
        }
        command.Transaction = transaction;
        return command;
    }

    void write()
    {
        var group = new List<Pending>(maxGroup);
        while (queue.TryTake(out var first, Timeout.Infinite))
        {
            group.Clear();
            for (var next = first; next != null; next = group.Count < maxGroup && queue.TryTake(out var more) ? more : null)
                if (next.Cancel.IsCancellationRequested) next.Skip();
                else group.Add(next);
            if (group.Count > 0) commit(group);
        }
    }

    void commit(List<Pending> group)
    {
        var done = new List<Pending>(group.Count);
        try
        {
            using (transaction = connection.BeginTransaction())
            {
                foreach (var pending in group)
                {
                    Command("SAVEPOINT write").ExecuteNonQuery();
                    try
                    {
                        pending.Run();
                        Command("RELEASE write").ExecuteNonQuery();
                        done.Add(pending);
                    }
                    catch (Exception e)
                    {
                        Command("ROLLBACK TO write").ExecuteNonQuery();
                        Command("RELEASE write").ExecuteNonQuery();
                        pending.Fail(e);
                    }
                }
                transaction.Commit();
            }
        }
        catch (Exception e)
        {
            // Nothing of the group committed; failing one already failed changes nothing.
            foreach (var pending in group) pending.Fail(e);
            return;
        }
        finally
        {
            transaction = null;
        }
        Interlocked.Increment(ref committedSinceCheckpoint);
        foreach (var pending in done) pending.Commit();
    }

    /// <summary>
    /// Copies committed pages from the log into the database file while the writer goes on
    /// (a passive checkpoint takes no lock the writer needs), so the log starts over instead of growing.
    /// </summary>
    void checkpoint()
    {
        using var command = checkpointConnection.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
        while (!stopped.Wait(checkpointEvery))
        {
            if (Interlocked.Exchange(ref committedSinceCheckpoint, 0) == 0) continue;
            try { command.ExecuteNonQuery(); }
            catch (SqliteException) { } // Busy with another checkpoint or a reader: the next round copies it.
        }
    }

    /// <summary>Commits what is queued, then closes the connections (the last one to close checkpoints).</summary>
    public void Dispose()
    {
        queue.CompleteAdding();
        writer.Join();
        stopped.Set();
        checkpointer.Join();
        foreach (var command in prepared.Values) command.Dispose();
        checkpointConnection.Dispose();
        connection.Dispose();
        queue.Dispose();
        stopped.Dispose();
    }
}
