using Microsoft.Data.Sqlite;

namespace QuillMoor.Engine;

/// <summary>
/// The preferences store in one SQLite file (WAL, full sync): each write is durable when the call
/// returns. Only a file that SQLite itself reports as damaged, or that holds a table of another
/// shape, is moved aside (kept for recovery) and replaced by a fresh one. A healthy file that
/// cannot be used for a passing reason is never replaced: a lock held elsewhere or a file that
/// cannot be read at all ends the open with <see cref="PreferencesUnavailableException"/> after a
/// short wait; a file that can be read but not written is read as it is, and the writes are kept
/// in memory (see <see cref="Problem"/>) and carried to the file as soon as it takes them.
/// </summary>
public sealed class SqlitePreferencesStore : IPreferencesStore, IDisposable
{
    const string IntKind = "i";
    const string TextKind = "t";
    /// <summary>How long opening waits for a lock held by another process before it gives up on the file.</summary>
    public static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);
    /// <summary>
    /// How long a read or write waits for another writer once the file is open: writers hold the
    /// lock only for a moment, and giving up early would send a busy moment's writes to memory.
    /// </summary>
    public static readonly TimeSpan WriteWait = TimeSpan.FromSeconds(30);
    const long RetryDiskMilliseconds = 5000;

    SqliteConnection connection;
    // One connection and its prepared commands serve every caller; one thread at a time.
    readonly object gate = new();
    SqliteTransaction? batch;
    readonly Dictionary<string, SqliteCommand> prepared = new(StringComparer.Ordinal);
    // Writes the file did not take, newest value per key (null: deleted); empty while the file takes writes.
    readonly Dictionary<string, Row?> pending = new(StringComparer.Ordinal);
    long lastDiskAttempt;

    readonly record struct Row(string Kind, long Int, string Text);

    public string FilePath { get; }

    /// <summary>Why the writes are kept in memory only, in plain words; null while they reach the file.</summary>
    public string? Problem { get; private set; }

    /// <summary>Where the damaged file found at the open was moved; null when the file was sound.</summary>
    public string? DamagedFileKeptAt { get; private set; }

    public SqlitePreferencesStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        connection = Open(FilePath);
    }

    /// <summary>The store's default file: "prefs.db" in the user's data folder.</summary>
    public static string DefaultFilePath() => Path.Combine(PlatformFolders.DataFolder(), "prefs.db");

    // Opening.

    /// <summary>What SQLite says of a file that cannot be used: damaged (or not ours) files alone may be replaced.</summary>
    static bool isDamage(SqliteException e) => e.SqliteErrorCode is 11 or 26; // SQLITE_CORRUPT, SQLITE_NOTADB

    sealed class ForeignDatabaseException(string message) : Exception(message);

    SqliteConnection Open(string path)
    {
        var c = OpenFile(path);
        c.DefaultTimeout = (int)WriteWait.TotalSeconds;
        return c;
    }

    SqliteConnection OpenFile(string path)
    {
        try
        {
            return OpenReadWrite(path);
        }
        catch (Exception e) when (e is ForeignDatabaseException || e is SqliteException s && isDamage(s))
        {
            Log.Error($"Preferences database {path} is damaged: {e.Message}");
            DamagedFileKeptAt = MoveAside(path);
            return OpenReadWrite(path);
        }
        catch (SqliteException e)
        {
            // A lock held elsewhere blocks reading as well; anything else may still leave the file readable.
            var readOnly = e.SqliteErrorCode is 5 or 6 ? null : TryOpenReadOnly(path);
            if (readOnly == null)
            {
                var reason = e.SqliteErrorCode is 5 or 6 ? "another program holds it locked" : $"it cannot be opened ({e.Message})";
                Log.Error($"Preferences database {path} is healthy as far as is known but unusable: {reason}; it is left untouched");
                throw new PreferencesUnavailableException(path, reason, e);
            }
            enterMemoryMode($"the file cannot be written ({e.Message})");
            return readOnly;
        }
    }

    static SqliteConnection OpenReadWrite(string path)
    {
        var c = Connect(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate });
        try
        {
            // Checked before anything is written, so that a file moved aside keeps its bytes.
            checkReadable(c);
            Exec(c, "PRAGMA journal_mode=WAL;");
            Exec(c, "PRAGMA synchronous=FULL;");
            Exec(c, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, int_value INTEGER, text_value TEXT) WITHOUT ROWID;");
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    /// <summary>The file as it stands, for reading only: through its journal when SQLite may read that, else as a frozen file when it has none.</summary>
    static SqliteConnection? TryOpenReadOnly(string path)
    {
        if (!File.Exists(path)) return null;
        var uri = new Uri(path).AbsoluteUri;
        string[] sources = File.Exists(path + "-wal") && new FileInfo(path + "-wal").Length > 0 ? [uri + "?mode=ro"] : [uri + "?mode=ro", uri + "?immutable=1"];
        foreach (var source in sources)
        {
            SqliteConnection? c = null;
            try
            {
                c = Connect(new SqliteConnectionStringBuilder { DataSource = source });
                checkReadable(c);
                using var probe = c.CreateCommand();
                probe.CommandText = "SELECT count(*) FROM prefs;";
                probe.ExecuteScalar();
                return c;
            }
            catch (Exception e) when (e is SqliteException or ForeignDatabaseException)
            {
                c?.Dispose();
            }
        }
        return null;
    }

    static SqliteConnection Connect(SqliteConnectionStringBuilder builder)
    {
        builder.Pooling = false;
        builder.DefaultTimeout = (int)LockWait.TotalSeconds;
        var c = new SqliteConnection(builder.ToString());
        c.Open();
        return c;
    }

    static void checkReadable(SqliteConnection c)
    {
        using var check = c.CreateCommand();
        check.CommandText = "PRAGMA quick_check;";
        var result = check.ExecuteScalar() as string;
        if (result != "ok") throw new SqliteException($"quick_check: {result}", 11);
        check.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'prefs';";
        if (Convert.ToInt64(check.ExecuteScalar()) == 0) return;
        try
        {
            // A table of another shape would fail at the first read; find out now.
            check.CommandText = "SELECT key, kind, int_value, text_value FROM prefs LIMIT 1;";
            check.ExecuteScalar();
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 1) // SQLITE_ERROR: no such column
        {
            throw new ForeignDatabaseException($"its prefs table is not the game's ({e.Message})");
        }
    }

    /// <summary>Moves the file and its journal aside under a new name; the name the file now has.</summary>
    static string MoveAside(string path)
    {
        string[] suffixes = ["", "-wal", "-shm"];
        var stamp = $"{path}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
        var aside = stamp;
        // Never over an earlier moved file: each one may be the only copy of a player's records.
        for (int n = 2; suffixes.Any(s => File.Exists(aside + s)); n++) aside = $"{stamp}-{n}";
        foreach (var suffix in suffixes)
        {
            if (!File.Exists(path + suffix)) continue;
            File.Move(path + suffix, aside + suffix);
        }
        Log.Error($"Preferences database moved aside to {aside}; starting with a fresh one");
        return aside;
    }

    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    // Writes that the file does not take.

    /// <summary>Whether a failed write is one the file may take later (locked, read-only, full), so the game plays on in memory.</summary>
    static bool isPassing(SqliteException e) => e.SqliteErrorCode is 3 or 5 or 6 or 8 or 10 or 13 or 14; // PERM BUSY LOCKED READONLY IOERR FULL CANTOPEN

    void enterMemoryMode(string reason)
    {
        Problem = reason;
        lastDiskAttempt = Environment.TickCount64;
        Log.Error($"Preferences database {FilePath}: {reason}; the game plays on and keeps its changes in memory until the file takes them");
    }

    /// <summary>Tries at once to carry the writes kept in memory to the file; whether every write now reaches it.</summary>
    public bool WritePendingChanges()
    {
        lock (gate)
        {
            if (Problem != null && batch == null) tryReturnToDisk(force: true);
            return Problem == null;
        }
    }

    /// <summary>Carries the writes kept in memory to the file once it takes writes again (tried at most every few seconds).</summary>
    void tryReturnToDisk(bool force = false)
    {
        if (!force && Environment.TickCount64 - lastDiskAttempt < RetryDiskMilliseconds) return;
        lastDiskAttempt = Environment.TickCount64;
        SqliteConnection? fresh = null;
        try
        {
            fresh = OpenReadWrite(FilePath);
            fresh.DefaultTimeout = (int)WriteWait.TotalSeconds;
            using (var tx = fresh.BeginTransaction())
            {
                foreach (var (key, row) in pending)
                {
                    using var cmd = fresh.CreateCommand();
                    cmd.Transaction = tx;
                    cmd.CommandText = row == null
                        ? "DELETE FROM prefs WHERE key = $key;"
                        : "INSERT INTO prefs (key, kind, int_value, text_value) VALUES ($key, $kind, $i, $t) ON CONFLICT(key) DO UPDATE SET kind=$kind, int_value=$i, text_value=$t;";
                    cmd.Parameters.AddWithValue("$key", key);
                    if (row is { } r)
                    {
                        cmd.Parameters.AddWithValue("$kind", r.Kind);
                        cmd.Parameters.AddWithValue("$i", r.Kind == IntKind ? r.Int : DBNull.Value);
                        cmd.Parameters.AddWithValue("$t", r.Kind == TextKind ? r.Text : DBNull.Value);
                    }
                    cmd.ExecuteNonQuery();
                }
                tx.Commit();
            }
        }
        catch (Exception e) when (e is SqliteException or ForeignDatabaseException)
        {
            fresh?.Dispose();
            return;
        }
        foreach (var cmd in prepared.Values) cmd.Dispose();
        prepared.Clear();
        connection.Dispose();
        connection = fresh;
        Log.Info($"Preferences database {FilePath} takes writes again; {pending.Count} changes kept in memory were written to it");
        pending.Clear();
        Problem = null;
    }

    /// <summary>One write: to the file while it takes writes, else kept in memory. Inside a batch a failure goes to the batch.</summary>
    void write(string key, Row? row, Func<SqliteCommand> toDisk)
    {
        if (Problem != null) tryReturnToDisk();
        if (Problem == null)
        {
            try
            {
                toDisk().ExecuteNonQuery();
                return;
            }
            catch (SqliteException e) when (batch == null && isPassing(e))
            {
                enterMemoryMode($"a write failed ({e.Message})");
            }
        }
        pending[key] = row;
    }

    // Statements are prepared once and reused: a migration runs tens of thousands of them.
    SqliteCommand Command(string sql, string key, object? value = null)
    {
        if (!prepared.TryGetValue(sql, out var cmd))
        {
            cmd = connection.CreateCommand();
            cmd.CommandText = sql;
            cmd.Parameters.Add("$key", SqliteType.Text);
            if (value != null) cmd.Parameters.Add("$v", value is string ? SqliteType.Text : SqliteType.Integer);
            prepared[sql] = cmd;
        }
        cmd.Transaction = batch;
        cmd.Parameters["$key"].Value = key;
        if (value != null) cmd.Parameters["$v"].Value = value;
        return cmd;
    }

    Row? Read(string key)
    {
        if (pending.TryGetValue(key, out var kept)) return kept;
        var cmd = Command("SELECT kind, int_value, text_value FROM prefs WHERE key = $key;", key);
        using var reader = cmd.ExecuteReader();
        if (!reader.Read()) return null;
        return new Row(reader.GetString(0), reader.IsDBNull(1) ? 0 : reader.GetInt64(1), reader.IsDBNull(2) ? "" : reader.GetString(2));
    }

    public bool HasKey(string key) { lock (gate) return Read(key) != null; }
    public bool HasInt(string key) { lock (gate) return Read(key)?.Kind == IntKind; }
    public bool HasString(string key) { lock (gate) return Read(key)?.Kind == TextKind; }

    public int GetInt(string key) { lock (gate) return Read(key) is { Kind: IntKind } row ? (int)row.Int : 0; }
    public string GetString(string key) { lock (gate) return Read(key) is { Kind: TextKind } row ? row.Text : ""; }

    public void DeleteKey(string key)
    {
        lock (gate) write(key, null, () => Command("DELETE FROM prefs WHERE key = $key;", key));
    }

    public void SetInt(string key, int value)
    {
        lock (gate)
            write(key, new Row(IntKind, value, ""), () =>
                Command("INSERT INTO prefs (key, kind, int_value, text_value) VALUES ($key, 'i', $v, NULL) ON CONFLICT(key) DO UPDATE SET kind='i', int_value=$v, text_value=NULL;", key, value));
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        lock (gate)
            write(key, new Row(TextKind, 0, value), () =>
                Command("INSERT INTO prefs (key, kind, int_value, text_value) VALUES ($key, 't', NULL, $v) ON CONFLICT(key) DO UPDATE SET kind='t', int_value=NULL, text_value=$v;", key, value));
    }

    /// <summary>Read and written inside one immediate transaction: another process's update waits for it, so no change is lost.</summary>
    public int UpdateInt(string key, Func<int, int> change)
    {
        lock (gate)
        {
            int result = 0;
            Batch(() =>
            {
                result = change(GetInt(key));
                SetInt(key, result);
            });
            return result;
        }
    }

    public IReadOnlyList<string> KeysWithPrefix(string prefix)
    {
        lock (gate)
        {
            var cmd = Command("SELECT key FROM prefs WHERE substr(key, 1, length($key)) = $key ORDER BY key;", prefix);
            var keys = new SortedSet<string>(StringComparer.Ordinal);
            using (var reader = cmd.ExecuteReader())
                while (reader.Read()) keys.Add(reader.GetString(0));
            foreach (var (key, row) in pending)
            {
                if (!key.StartsWith(prefix, StringComparison.Ordinal)) continue;
                if (row == null) keys.Remove(key);
                else keys.Add(key);
            }
            return keys.ToList();
        }
    }

    /// <summary>Other threads wait for the whole batch, so none of their writes slips into it.</summary>
    public void Batch(Action writes)
    {
        lock (gate)
        {
            if (batch != null || Problem != null)
            {
                if (Problem != null) tryReturnToDisk();
                if (batch != null || Problem != null)
                {
                    writes();
                    return;
                }
            }
            try
            {
                batch = connection.BeginTransaction();
                writes();
                batch.Commit();
            }
            catch (SqliteException e) when (isPassing(e))
            {
                batch?.Rollback();
                batch?.Dispose();
                batch = null;
                // The file refused the batch as a whole; the same writes are kept in memory instead.
                enterMemoryMode($"a write failed ({e.Message})");
                writes();
                return;
            }
            catch
            {
                batch?.Rollback();
                throw;
            }
            finally
            {
                batch?.Dispose();
                batch = null;
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (Problem != null && batch == null) tryReturnToDisk(force: true);
            if (pending.Count > 0) Log.Error($"Preferences database {FilePath} closed with {pending.Count} changes it never took");
            foreach (var cmd in prepared.Values) cmd.Dispose();
            prepared.Clear();
            connection.Dispose();
        }
    }
}

/// <summary>The preferences file exists but cannot be used now (locked elsewhere, unreadable); it was left untouched.</summary>
public sealed class PreferencesUnavailableException(string path, string reason, Exception inner)
    : Exception($"The saved progress in {path} cannot be opened: {reason}", inner)
{
    public string Reason { get; } = reason;
}
