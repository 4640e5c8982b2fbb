using Microsoft.Data.Sqlite;

namespace QuillMoor.Cloud.Tests;

/// <summary>The SQLite store's one writer: writes that wait commit together, each acknowledged only once committed, each failing alone.</summary>
public sealed class SqliteWriterTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("qm-writer-").FullName;
    string connectionString => new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, "w.sqlite"), Pooling = false }.ToString();

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    SqliteWriter open()
    {
        var writer = new SqliteWriter(connectionString);
        writer.Write(() => writer.Command("CREATE TABLE t (k INTEGER PRIMARY KEY)").ExecuteNonQuery(), default).Wait();
        return writer;
    }

    static Task<int> insert(SqliteWriter writer, int k) => writer.Write(() =>
    {
        var command = writer.Command("INSERT INTO t (k) VALUES (@k)");
        command.Parameters.Clear();
        command.Parameters.AddWithValue("@k", k);
        return command.ExecuteNonQuery();
    }, default);

    /// <summary>The rows another connection sees, as a reader of the file would.</summary>
    List<long> committed()
    {
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT k FROM t ORDER BY k";
        using var reader = command.ExecuteReader();
        var rows = new List<long>();
        while (reader.Read()) rows.Add(reader.GetInt64(0));
        return rows;
    }

    /// <summary>Holds the writer inside a write until released, so that the writes after it queue up.</summary>
    static (Task Held, ManualResetEventSlim Release) hold(SqliteWriter writer)
    {
        var release = new ManualResetEventSlim();
        var started = new ManualResetEventSlim();
        var held = writer.Write(() => { started.Set(); release.Wait(); return 0; }, default);
        started.Wait();
        return (held, release);
    }

    [Fact]
    public async Task Writes_that_queue_up_commit_together_and_each_is_committed_when_acknowledged()
    {
        using var writer = open();
        var (held, release) = hold(writer);
        var seenAtAcknowledgement = new int[50];
        var writes = Enumerable.Range(1, 50).Select(k => insert(writer, k).ContinueWith(_ => seenAtAcknowledgement[k - 1] = committed().Count)).ToArray();
        Assert.Empty(committed());

        release.Set();
        await held;
        await Task.WhenAll(writes);
        // Committed as one transaction: the first acknowledgement already finds all fifty.
        Assert.All(seenAtAcknowledgement, seen => Assert.Equal(50, seen));
    }

    [Fact]
    public async Task A_failing_or_given_up_write_is_undone_alone_and_queued_writes_commit_before_the_writer_closes()
    {
        var writer = open();
        var (held, release) = hold(writer);
        using var givenUp = new CancellationTokenSource();
        var first = insert(writer, 1);
        var throws = writer.Write<int>(() =>
        {
            writer.Command("INSERT INTO t (k) VALUES (2)").ExecuteNonQuery();
            throw new InvalidOperationException("refused halfway");
        }, default);
        var third = insert(writer, 3);
        var duplicate = insert(writer, 1);
        var cancelled = writer.Write(() => writer.Command("INSERT INTO t (k) VALUES (4)").ExecuteNonQuery(), givenUp.Token);
        var last = insert(writer, 5);
        givenUp.Cancel();

        release.Set();
        writer.Dispose();
        await held;
        Assert.Equal(1, await first);
        Assert.Equal("refused halfway", (await Assert.ThrowsAsync<InvalidOperationException>(() => throws)).Message);
        Assert.Equal(1, await third);
        await Assert.ThrowsAsync<SqliteException>(() => duplicate);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => cancelled);
        Assert.Equal(1, await last);
        Assert.Equal([1, 3, 5], committed());
        await Assert.ThrowsAsync<ObjectDisposedException>(() => insert(writer, 6));
    }
}
