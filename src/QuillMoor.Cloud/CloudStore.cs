using System.Data;
using System.Data.Common;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace QuillMoor.Cloud;

/// <summary>
/// Accounts, refresh tokens, the users/&lt;uid&gt; trees and stored files, in SQLite (one file in the
/// data folder) or in PostgreSQL (shared by several server instances). A tree is kept as one row
/// per leaf under its path, so a write of one key touches one row and a read of a user's copy is
/// one range scan. Every write is one transaction: acknowledged means committed.
/// </summary>
public sealed class CloudStore
{
    readonly bool postgres;
    readonly string connectionString;

    CloudStore(bool postgres, string connectionString)
    {
        this.postgres = postgres;
        this.connectionString = connectionString;
    }

    public static CloudStore Open(CloudOptions options)
    {
        CloudStore store;
        if (options.Database.Equals("postgres", StringComparison.OrdinalIgnoreCase))
        {
            if (options.PostgresConnection.Length == 0) throw new InvalidOperationException("Cloud:Database is postgres but Cloud:PostgresConnection is empty");
            // Nothing here sets session state, so a pooled connection needs no reset; statements run again and again are prepared.
            var connection = new NpgsqlConnectionStringBuilder(options.PostgresConnection) { NoResetOnClose = true, MaxAutoPrepare = 32 };
            store = new CloudStore(true, connection.ToString());
        }
        else
        {
            var file = Path.Combine(options.DataDir, "cloud.sqlite");
            store = new CloudStore(false, new SqliteConnectionStringBuilder { DataSource = file, Pooling = true, DefaultTimeout = 60 }.ToString());
        }
        store.createSchema();
        return store;
    }

    public string Kind => postgres ? "PostgreSQL" : "SQLite";

    DbConnection connect()
    {
        DbConnection connection = postgres ? new NpgsqlConnection(connectionString) : new SqliteConnection(connectionString);
        connection.Open();
        if (!postgres)
        {
            // WAL keeps readers off the writers' lock; NORMAL loses nothing when the process dies.
            execute(connection, null, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=60000;");
        }
        return connection;
    }

    void createSchema()
    {
        var text = postgres ? "TEXT COLLATE \"C\"" : "TEXT";
        var blob = postgres ? "BYTEA" : "BLOB";
        using var connection = connect();
        using var tx = connection.BeginTransaction();
        // Instances starting together would race on creating the same tables.
        if (postgres) execute(connection, tx, "SELECT pg_advisory_xact_lock(7140331)");
        execute(connection, tx, $"""
            CREATE TABLE IF NOT EXISTS users (uid {text} PRIMARY KEY, created BIGINT NOT NULL, valid_since BIGINT NOT NULL, email TEXT NOT NULL DEFAULT '', display_name TEXT NOT NULL DEFAULT '');
            CREATE TABLE IF NOT EXISTS identities (provider {text} NOT NULL, subject {text} NOT NULL, uid {text} NOT NULL, email TEXT NOT NULL DEFAULT '', PRIMARY KEY (provider, subject));
            CREATE INDEX IF NOT EXISTS identities_uid ON identities (uid);
            CREATE TABLE IF NOT EXISTS refresh_tokens (token_hash {text} PRIMARY KEY, uid {text} NOT NULL, revoked INTEGER NOT NULL DEFAULT 0, created BIGINT NOT NULL);
            CREATE INDEX IF NOT EXISTS refresh_tokens_uid ON refresh_tokens (uid);
            CREATE TABLE IF NOT EXISTS nodes (uid {text} NOT NULL, path {text} NOT NULL, value TEXT NOT NULL, PRIMARY KEY (uid, path));
            CREATE TABLE IF NOT EXISTS objects (bucket {text} NOT NULL, name {text} NOT NULL, content {blob} NOT NULL, content_type TEXT NOT NULL, updated BIGINT NOT NULL, PRIMARY KEY (bucket, name));
            """);
        tx.Commit();
    }

    // Accounts.

    public sealed record User(string Uid, long ValidSince, string Email, string DisplayName);

    public void CreateUser(string uid, long now) =>
        write(c => c.Exec("INSERT INTO users (uid, created, valid_since) VALUES (@uid, @now, @now)", ("uid", uid), ("now", now)));

    public User? FindUser(string uid)
    {
        using var connection = connect();
        using var reader = query(connection, "SELECT uid, valid_since, email, display_name FROM users WHERE uid = @uid", ("uid", uid));
        return reader.Read() ? new User(reader.GetString(0), reader.GetInt64(1), reader.GetString(2), reader.GetString(3)) : null;
    }

    public string? FindIdentity(string provider, string subject)
    {
        using var connection = connect();
        using var reader = query(connection, "SELECT uid FROM identities WHERE provider = @p AND subject = @s", ("p", provider), ("s", subject));
        return reader.Read() ? reader.GetString(0) : null;
    }

    /// <summary>Ties an identity to a user; false when the identity already belongs to another user.</summary>
    public bool LinkIdentity(string provider, string subject, string uid, string email, string displayName)
    {
        var linked = false;
        write(c =>
        {
            var owner = c.Scalar("SELECT uid FROM identities WHERE provider = @p AND subject = @s", ("p", provider), ("s", subject));
            if (owner != null && (string)owner != uid) return;
            if (owner == null) c.Exec("INSERT INTO identities (provider, subject, uid, email) VALUES (@p, @s, @uid, @e)", ("p", provider), ("s", subject), ("uid", uid), ("e", email));
            c.Exec("UPDATE users SET email = @e, display_name = @n WHERE uid = @uid", ("e", email), ("n", displayName), ("uid", uid));
            linked = true;
        });
        return linked;
    }

    /// <summary>Removes the account with everything it owns; its tokens stop working at once.</summary>
    public void DeleteUser(string uid, IEnumerable<string> storagePrefixes)
    {
        write(c =>
        {
            c.Exec("DELETE FROM users WHERE uid = @uid", ("uid", uid));
            c.Exec("DELETE FROM identities WHERE uid = @uid", ("uid", uid));
            c.Exec("UPDATE refresh_tokens SET revoked = 1 WHERE uid = @uid", ("uid", uid));
            c.Exec("DELETE FROM nodes WHERE uid = @uid", ("uid", uid));
            foreach (var prefix in storagePrefixes)
                c.Exec("DELETE FROM objects WHERE name >= @lo AND name < @hi", ("lo", prefix + "/"), ("hi", prefix + "0"));
        });
    }

    public void AddRefreshToken(string hash, string uid, long now) =>
        write(c => c.Exec("INSERT INTO refresh_tokens (token_hash, uid, created) VALUES (@h, @uid, @now)", ("h", hash), ("uid", uid), ("now", now)));

    /// <summary>The user a refresh token belongs to, or null when it is unknown or revoked.</summary>
    public string? FindLiveRefreshToken(string hash)
    {
        using var connection = connect();
        using var reader = query(connection, "SELECT uid FROM refresh_tokens WHERE token_hash = @h AND revoked = 0", ("h", hash));
        return reader.Read() ? reader.GetString(0) : null;
    }

    // Trees: path is relative to users/<uid>, "" being the user's node itself.

    public JsonNode? GetNode(string uid, string path)
    {
        using var connection = connect();
        var rows = new List<(string Path, string Value)>();
        var (sql, args) = subtreeQuery("SELECT path, value FROM nodes", uid, path);
        using (var reader = query(connection, sql, args))
            while (reader.Read())
            {
                var rowPath = reader.GetString(0);
                if (path.Length == 0 || rowPath == path || rowPath.StartsWith(path + "/", StringComparison.Ordinal)) rows.Add((rowPath, reader.GetString(1)));
            }
        return JsonTree.Assemble(path, rows);
    }

    /// <summary>Replaces the node at path (null deletes it).</summary>
    public void SetNode(string uid, string path, JsonNode? value) => write(c => replaceAll(c, uid, [(path, value)]));

    /// <summary>Replaces each named child of the node at path; children set to null are deleted.</summary>
    public void UpdateNode(string uid, string path, JsonObject children) =>
        write(c => replaceAll(c, uid, children.Select(p => (JsonTree.Join(path, p.Key), p.Value)).ToList()));

    /// <summary>
    /// Each node replaced: it and its descendants go, so do leaves on the way down (they would hide
    /// the new children), and the new leaves come in. PostgreSQL takes each step as one statement
    /// over arrays; SQLite, in process, as prepared statements per row.
    /// </summary>
    void replaceAll(Session c, string uid, IReadOnlyList<(string Path, JsonNode? Value)> nodes)
    {
        if (nodes.Any(n => n.Path.Length == 0)) c.Exec("DELETE FROM nodes WHERE uid = @uid", ("uid", uid));
        var paths = nodes.Select(n => n.Path).Where(p => p.Length > 0).ToArray();
        var ancestors = nodes.SelectMany(n => JsonTree.Ancestors(n.Path)).Distinct(StringComparer.Ordinal).ToArray();
        var leaves = nodes.SelectMany(n => JsonTree.Leaves(n.Path, n.Value)).ToArray();
        if (postgres)
        {
            c.Exec("DELETE FROM nodes WHERE uid = @uid AND path = ANY(@paths)", ("uid", uid), ("paths", paths.Concat(ancestors).ToArray()));
            c.Exec("""
                DELETE FROM nodes n USING unnest(@paths) AS p(path)
                WHERE n.uid = @uid AND n.path >= (p.path || '/') COLLATE "C" AND n.path < (p.path || '0') COLLATE "C"
                """, ("paths", paths), ("uid", uid));
            c.Exec("INSERT INTO nodes (uid, path, value) SELECT @uid, t.p, t.v FROM unnest(@ps, @vs) AS t(p, v)",
                ("uid", uid), ("ps", leaves.Select(l => l.Path).ToArray()), ("vs", leaves.Select(l => l.Json).ToArray()));
            return;
        }
        // The node and its descendants as two index ranges; one condition joined by OR would scan the user's every row.
        foreach (var path in paths.Concat(ancestors))
            c.Exec("DELETE FROM nodes WHERE uid = @uid AND path = @p", ("uid", uid), ("p", path));
        foreach (var path in paths)
            c.Exec("DELETE FROM nodes WHERE uid = @uid AND path >= @lo AND path < @hi", ("uid", uid), ("lo", path + "/"), ("hi", path + "0"));
        foreach (var (leafPath, json) in leaves)
            c.Exec("INSERT INTO nodes (uid, path, value) VALUES (@uid, @p, @v)", ("uid", uid), ("p", leafPath), ("v", json));
    }

    /// <summary>
    /// One index range holding the node and its descendants, and some siblings sharing its name as
    /// a prefix (such as "K-1" for "K"), which the caller drops; '0' follows '/' in byte order.
    /// </summary>
    static (string, (string, object)[]) subtreeQuery(string head, string uid, string path) =>
        path.Length == 0
            ? ($"{head} WHERE uid = @uid", [("uid", uid)])
            : ($"{head} WHERE uid = @uid AND path >= @p AND path < @hi", [("uid", uid), ("p", path), ("hi", path + "0")]);

    // Files.

    public void PutObject(string bucket, string name, byte[] content, string contentType, long now) => write(c =>
        c.Exec("""
            INSERT INTO objects (bucket, name, content, content_type, updated) VALUES (@b, @n, @c, @t, @u)
            ON CONFLICT (bucket, name) DO UPDATE SET content = excluded.content, content_type = excluded.content_type, updated = excluded.updated
            """, ("b", bucket), ("n", name), ("c", content), ("t", contentType), ("u", now)));

    public (byte[] Content, string ContentType)? GetObject(string bucket, string name)
    {
        using var connection = connect();
        using var reader = query(connection, "SELECT content, content_type FROM objects WHERE bucket = @b AND name = @n", ("b", bucket), ("n", name));
        return reader.Read() ? ((byte[])reader.GetValue(0), reader.GetString(1)) : null;
    }

    public bool DeleteObject(string bucket, string name)
    {
        var deleted = false;
        write(c => deleted = c.Exec("DELETE FROM objects WHERE bucket = @b AND name = @n", ("b", bucket), ("n", name)) > 0);
        return deleted;
    }

    // Plumbing.

    // SQLite takes one writer at a time; waiting here is cheaper than its busy-retry sleeps.
    readonly object sqliteWriter = new();

    void write(Action<Session> work)
    {
        if (postgres) writeNow(work);
        else lock (sqliteWriter) writeNow(work);
    }

    void writeNow(Action<Session> work)
    {
        using var connection = connect();
        using var tx = connection.BeginTransaction(IsolationLevel.ReadCommitted);
        using var session = new Session(connection, tx);
        work(session);
        tx.Commit();
    }

    /// <summary>One transaction; a statement run many times in it is prepared once.</summary>
    sealed class Session(DbConnection connection, DbTransaction tx) : IDisposable
    {
        readonly Dictionary<string, DbCommand> prepared = new(StringComparer.Ordinal);

        public int Exec(string sql, params (string, object)[] args)
        {
            if (!prepared.TryGetValue(sql, out var command))
            {
                command = prepare(connection, tx, sql, args);
                prepared[sql] = command;
            }
            else
            {
                for (var i = 0; i < args.Length; i++) command.Parameters[i].Value = args[i].Item2;
            }
            return command.ExecuteNonQuery();
        }

        public void Dispose()
        {
            foreach (var command in prepared.Values) command.Dispose();
        }

        public object? Scalar(string sql, params (string, object)[] args)
        {
            using var command = prepare(connection, tx, sql, args);
            var result = command.ExecuteScalar();
            return result is DBNull ? null : result;
        }
    }

    static int execute(DbConnection connection, DbTransaction? tx, string sql, params (string, object)[] args)
    {
        using var command = prepare(connection, tx, sql, args);
        return command.ExecuteNonQuery();
    }

    static DbDataReader query(DbConnection connection, string sql, params (string, object)[] args) => prepare(connection, null, sql, args).ExecuteReader();

    static DbCommand prepare(DbConnection connection, DbTransaction? tx, string sql, (string, object)[] args)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            command.Parameters.Add(p);
        }
        return command;
    }
}
