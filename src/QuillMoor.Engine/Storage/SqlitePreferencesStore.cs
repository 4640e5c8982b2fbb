using Microsoft.Data.Sqlite;

namespace QuillMoor.Engine;

/// <summary>
/// The preferences store in one SQLite file (WAL, full sync): each write is durable when the call
/// returns. A file that cannot be opened as a sound database is moved aside, kept for recovery,
/// and a fresh one is used.
/// </summary>
public sealed class SqlitePreferencesStore : IPreferencesStore, IDisposable
{
    const string IntKind = "i";
    const string TextKind = "t";

    readonly SqliteConnection connection;
    // One connection and its prepared commands serve every caller; one thread at a time.
    readonly object gate = new();
    SqliteTransaction? batch;
    readonly Dictionary<string, SqliteCommand> prepared = new(StringComparer.Ordinal);

    public string FilePath { get; }

    public SqlitePreferencesStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        connection = TryOpen(FilePath) ?? OpenAfterMovingAside(FilePath);
    }

    /// <summary>The store's default file: "prefs.db" in the user's data folder.</summary>
    public static string DefaultFilePath() => Path.Combine(PlatformFolders.DataFolder(), "prefs.db");

    static SqliteConnection? TryOpen(string path)
    {
        SqliteConnection? c = null;
        try
        {
            c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            c.Open();
            // Checked before anything is written, so that a file moved aside keeps its bytes.
            using (var check = c.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check;";
                var result = check.ExecuteScalar() as string;
                if (result != "ok") throw new SqliteException($"quick_check: {result}", 11);
                check.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'prefs';";
                if (Convert.ToInt64(check.ExecuteScalar()) > 0)
                {
                    // A table of another shape would fail at the first read; find out now.
                    check.CommandText = "SELECT key, kind, int_value, text_value FROM prefs LIMIT 1;";
                    check.ExecuteScalar();
                }
            }
            Exec(c, "PRAGMA journal_mode=WAL;");
            Exec(c, "PRAGMA synchronous=FULL;");
            Exec(c, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, int_value INTEGER, text_value TEXT) WITHOUT ROWID;");
            return c;
        }
        catch (SqliteException e)
        {
            Log.Error($"Preferences database {path} is unreadable: {e.Message}");
            c?.Dispose();
            return null;
        }
    }

    static SqliteConnection OpenAfterMovingAside(string path)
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
        return TryOpen(path) ?? throw new InvalidOperationException($"Cannot create the preferences database {path}");
    }

    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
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

    (string Kind, long Int, string Text)? Read(string key)
    {
        var cmd = Command("SELECT kind, int_value, text_value FROM prefs WHERE key = $key;", key);
        using var reader = cmd.ExecuteReader();
        if (!reader.Read()) return null;
        return (reader.GetString(0), reader.IsDBNull(1) ? 0 : reader.GetInt64(1), reader.IsDBNull(2) ? "" : reader.GetString(2));
    }

    public bool HasKey(string key) { lock (gate) return Read(key) != null; }
    public bool HasInt(string key) { lock (gate) return Read(key)?.Kind == IntKind; }
    public bool HasString(string key) { lock (gate) return Read(key)?.Kind == TextKind; }

    public int GetInt(string key) { lock (gate) return Read(key) is { Kind: IntKind } row ? (int)row.Int : 0; }
    public string GetString(string key) { lock (gate) return Read(key) is { Kind: TextKind } row ? row.Text : ""; }

    public void DeleteKey(string key)
    {
        lock (gate) Command("DELETE FROM prefs WHERE key = $key;", key).ExecuteNonQuery();
    }

    public void SetInt(string key, int value)
    {
        lock (gate)
            Command("INSERT INTO prefs (key, kind, int_value, text_value) VALUES ($key, 'i', $v, NULL) ON CONFLICT(key) DO UPDATE SET kind='i', int_value=$v, text_value=NULL;", key, value)
                .ExecuteNonQuery();
    }

    public void SetString(string key, string value)
    {
        lock (gate)
            Command("INSERT INTO prefs (key, kind, int_value, text_value) VALUES ($key, 't', NULL, $v) ON CONFLICT(key) DO UPDATE SET kind='t', int_value=NULL, text_value=$v;", key, value ?? "")
                .ExecuteNonQuery();
    }

    public IReadOnlyList<string> KeysWithPrefix(string prefix)
    {
        lock (gate)
        {
            var cmd = Command("SELECT key FROM prefs WHERE substr(key, 1, length($key)) = $key ORDER BY key;", prefix);
            using var reader = cmd.ExecuteReader();
            var keys = new List<string>();
            while (reader.Read()) keys.Add(reader.GetString(0));
            return keys;
        }
    }

    /// <summary>Other threads wait for the whole batch, so none of their writes slips into it.</summary>
    public void Batch(Action writes)
    {
        lock (gate)
        {
            if (batch != null)
            {
                writes();
                return;
            }
            batch = connection.BeginTransaction();
            try
            {
                writes();
                batch.Commit();
            }
            catch
            {
                batch.Rollback();
                throw;
            }
            finally
            {
                batch.Dispose();
                batch = null;
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            foreach (var cmd in prepared.Values) cmd.Dispose();
            prepared.Clear();
            connection.Dispose();
        }
    }
}
