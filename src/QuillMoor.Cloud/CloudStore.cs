using System.Data;
using System.Data.Common;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace QuillMoor.Cloud;

/// <summary>
/// Accounts, refresh tokens, the users/&lt;uid&gt; trees and stored files, in SQLite (one file in the
/// data folder) or in PostgreSQL (shared by several server instances). A tree is kept as one row
/// per leaf under its path, so a write of one key touches one row and a read of a user's copy is
/// one range scan. Every write is one transaction: acknowledged means committed. SQLite's writes
/// all go through one writer, which commits the writes waiting together.
/// </summary>
public sealed class CloudStore : IDisposable
{
    readonly bool postgres;
    readonly string connectionString;
    readonly SqliteWriter? sqliteWriter;

    CloudStore(bool postgres, string connectionString)
    {
        this.postgres = postgres;
        this.connectionString = connectionString;
        if (!postgres) sqliteWriter = new SqliteWriter(connectionString);
    }

    /// <summary>SQLite's writer commits what is queued before the file is closed.</summary>
    public void Dispose() => sqliteWriter?.Dispose();

    /// <summary>The store the options name, its tables created when missing.</summary>
    public static async Task<CloudStore> Open(CloudOptions options, CancellationToken ct)
    {
        // Nothing here sets session state, so a pooled PostgreSQL connection needs no reset; statements run again and again are prepared.
        var store = options.UsesPostgres
            ? new CloudStore(true, new NpgsqlConnectionStringBuilder(options.PostgresConnection) { NoResetOnClose = true, MaxAutoPrepare = 32 }.ToString())
            : new CloudStore(false, new SqliteConnectionStringBuilder { DataSource = Path.Combine(options.DataDir, "cloud.sqlite"), Pooling = true, DefaultTimeout = 60 }.ToString());
        await store.createSchema(ct);
        return store;
    }

    public string Kind => postgres ? "PostgreSQL" : "SQLite";

    async Task createSchema(CancellationToken ct)
    {
        var text = postgres ? "TEXT COLLATE \"C\"" : "TEXT";
        var blob = postgres ? "BYTEA" : "BLOB";
        await write(async c =>
        {
            // Instances starting together would race on creating the same tables.
            if (postgres) await c.Scalar("SELECT pg_advisory_xact_lock(7140331)");
            await c.Exec($"""
                CREATE TABLE IF NOT EXISTS users (uid {text} PRIMARY KEY, created BIGINT NOT NULL, valid_since BIGINT NOT NULL, email TEXT NOT NULL DEFAULT '', display_name TEXT NOT NULL DEFAULT '');
                CREATE TABLE IF NOT EXISTS identities (provider {text} NOT NULL, subject {text} NOT NULL, uid {text} NOT NULL, email TEXT NOT NULL DEFAULT '', PRIMARY KEY (provider, subject));
                CREATE INDEX IF NOT EXISTS identities_uid ON identities (uid);
                CREATE TABLE IF NOT EXISTS refresh_tokens (token_hash {text} PRIMARY KEY, uid {text} NOT NULL, revoked INTEGER NOT NULL DEFAULT 0, created BIGINT NOT NULL);
                CREATE INDEX IF NOT EXISTS refresh_tokens_uid ON refresh_tokens (uid);
                CREATE TABLE IF NOT EXISTS nodes (uid {text} NOT NULL, path {text} NOT NULL, value TEXT NOT NULL, PRIMARY KEY (uid, path));
                CREATE TABLE IF NOT EXISTS objects (bucket {text} NOT NULL, name {text} NOT NULL, content {blob} NOT NULL, content_type TEXT NOT NULL, updated BIGINT NOT NULL, PRIMARY KEY (bucket, name));
                """);
            // What each tree holds, for its quota; -1 for accounts made before it was kept, counted at their next write.
            await addColumn(c, "users", "tree_nodes", "BIGINT NOT NULL DEFAULT -1");
            await addColumn(c, "users", "tree_bytes", "BIGINT NOT NULL DEFAULT -1");
            // A refresh token's sign-in: the hash of the first token the sign-in was given, which each rotation hands on.
            await addColumn(c, "refresh_tokens", "sign_in", $"{text} NOT NULL DEFAULT ''");
            await c.Exec("UPDATE refresh_tokens SET sign_in = token_hash WHERE sign_in = ''");
            await c.Exec("CREATE INDEX IF NOT EXISTS refresh_tokens_sign_in ON refresh_tokens (sign_in)");
            await c.Exec("CREATE INDEX IF NOT EXISTS refresh_tokens_created ON refresh_tokens (created)");
        }, ct);
    }

    /// <summary>A column that databases made by earlier versions lack.</summary>
    async Task addColumn(Session c, string table, string column, string definition)
    {
        if (postgres)
        {
            await c.Exec($"ALTER TABLE {table} ADD COLUMN IF NOT EXISTS {column} {definition}");
            return;
        }
        if (Convert.ToInt64(await c.Scalar($"SELECT count(*) FROM pragma_table_info('{table}') WHERE name = '{column}'")) == 0)
            await c.Exec($"ALTER TABLE {table} ADD COLUMN {column} {definition}");
    }

    // Accounts.

    public sealed record User(string Uid, long ValidSince, string Email, string DisplayName);

    public Task CreateUser(string uid, long now, CancellationToken ct) =>
        write(c => c.Exec("INSERT INTO users (uid, created, valid_since, tree_nodes, tree_bytes) VALUES (@uid, @now, @now, 0, 0)", ("uid", uid), ("now", now)), ct);

    public Task<User?> FindUser(string uid, CancellationToken ct) =>
        readFirst("SELECT uid, valid_since, email, display_name FROM users WHERE uid = @uid",
            r => new User(r.GetString(0), r.GetInt64(1), r.GetString(2), r.GetString(3)), ct, ("uid", uid));

    public Task<string?> FindIdentity(string provider, string subject, CancellationToken ct) =>
        readFirst("SELECT uid FROM identities WHERE provider = @p AND subject = @s", r => r.GetString(0), ct, ("p", provider), ("s", subject));

    /// <summary>Ties an identity to a user; false when the identity already belongs to another user.</summary>
    public async Task<bool> LinkIdentity(string provider, string subject, string uid, string email, string displayName, CancellationToken ct)
    {
        var linked = false;
        await write(async c =>
        {
            var owner = await c.Scalar("SELECT uid FROM identities WHERE provider = @p AND subject = @s", ("p", provider), ("s", subject));
            if (owner != null && (string)owner != uid) return;
            if (owner == null) await c.Exec("INSERT INTO identities (provider, subject, uid, email) VALUES (@p, @s, @uid, @e)", ("p", provider), ("s", subject), ("uid", uid), ("e", email));
            await c.Exec("UPDATE users SET email = @e, display_name = @n WHERE uid = @uid", ("e", email), ("n", displayName), ("uid", uid));
            linked = true;
        }, ct);
        return linked;
    }

    /// <summary>Removes the account with everything it owns; its tokens stop working at once.</summary>
    public Task DeleteUser(string uid, IEnumerable<string> storagePrefixes, CancellationToken ct) => write(async c =>
    {
        // A tree write under way finishes first; one that comes after finds the account gone.
        await holdUser(c, uid);
        await c.Exec("DELETE FROM users WHERE uid = @uid", ("uid", uid));
        await c.Exec("DELETE FROM identities WHERE uid = @uid", ("uid", uid));
        await c.Exec("DELETE FROM refresh_tokens WHERE uid = @uid", ("uid", uid));
        await c.Exec("DELETE FROM nodes WHERE uid = @uid", ("uid", uid));
        foreach (var prefix in storagePrefixes)
            await c.Exec("DELETE FROM objects WHERE name >= @lo AND name < @hi", ("lo", prefix + "/"), ("hi", prefix + "0"));
    }, ct);

    /// <summary>The first refresh token of a sign-in.</summary>
    public Task AddRefreshToken(string hash, string uid, long now, CancellationToken ct) =>
        write(c => c.Exec("INSERT INTO refresh_tokens (token_hash, uid, created, sign_in) VALUES (@h, @uid, @now, @h)", ("h", hash), ("uid", uid), ("now", now)), ct);

    /// <summary>
    /// Swaps a live refresh token made since oldestCreated for a new one of the same sign-in; the
    /// user it belongs to, or null when it is unknown, expired or dropped. The token used stays
    /// good until its successor is first used, so a player whose answer was lost on the way is not
    /// signed out; every other token of the sign-in goes (the one used before it, and a successor
    /// that never arrived), so a token used once its successor was is refused.
    /// </summary>
    public async Task<string?> RotateRefreshToken(string hash, string newHash, long now, long oldestCreated, CancellationToken ct)
    {
        string? uid = null;
        await write(async c =>
        {
            // Two refreshes of one token follow each other rather than both keeping a successor.
            var rows = await c.Rows("SELECT uid, sign_in FROM refresh_tokens WHERE token_hash = @h AND revoked = 0 AND created >= @oldest" + (postgres ? " FOR UPDATE" : ""),
                r => (Uid: r.GetString(0), SignIn: r.GetString(1)), ("h", hash), ("oldest", oldestCreated));
            if (rows.Count == 0) return;
            var (owner, signIn) = rows[0];
            await c.Exec("DELETE FROM refresh_tokens WHERE sign_in = @s AND token_hash <> @h", ("s", signIn), ("h", hash));
            await c.Exec("INSERT INTO refresh_tokens (token_hash, uid, created, sign_in) VALUES (@n, @uid, @now, @s)", ("n", newHash), ("uid", owner), ("now", now), ("s", signIn));
            await c.Exec("DELETE FROM refresh_tokens WHERE created < @oldest", ("oldest", oldestCreated));
            uid = owner;
        }, ct);
        return uid;
    }

    /// <summary>Drops every refresh token of the sign-in the token belongs to (signing out); nothing when it is unknown.</summary>
    public Task DropSignIn(string hash, CancellationToken ct) =>
        write(c => c.Exec("DELETE FROM refresh_tokens WHERE sign_in IN (SELECT sign_in FROM refresh_tokens WHERE token_hash = @h)", ("h", hash)), ct);

    // Trees: path is relative to users/<uid>, "" being the user's node itself.

    public async Task<JsonNode?> GetNode(string uid, string path, CancellationToken ct)
    {
        var (sql, args) = subtreeQuery("SELECT path, value FROM nodes", uid, path);
        var rows = await readAll(sql, r => (Path: r.GetString(0), Value: r.GetString(1)), ct, args);
        return JsonTree.Assemble(path, rows.Where(row => path.Length == 0 || row.Path == path || row.Path.StartsWith(path + "/", StringComparison.Ordinal)));
    }

    public enum WriteOutcome { Written, AccountGone, OverQuota }

    /// <summary>
    /// Replaces the write's nodes, unless that would take the user's tree past its quota (a write
    /// that shrinks a tree over it is still taken).
    /// </summary>
    public async Task<WriteOutcome> Write(string uid, TreeWrite tree, TreeQuota quota, CancellationToken ct)
    {
        var outcome = WriteOutcome.AccountGone;
        try
        {
            await write(async c =>
            {
                if (await holdUser(c, uid) is not { } held) return;
                var before = held.Nodes >= 0 ? held : await measure(c, uid);
                var removed = await removeReplaced(c, uid, tree);
                var after = new TreeSize(before.Nodes - removed.Nodes + tree.Leaves.Count, before.Bytes - removed.Bytes + tree.Bytes);
                var grows = tree.Leaves.Count > removed.Nodes || tree.Bytes > removed.Bytes;
                // Thrown to roll back what was removed.
                if (grows && !quota.Allows(after)) throw new OverQuotaException();
                await storeLeaves(c, uid, tree.Leaves, after);
                outcome = WriteOutcome.Written;
            }, ct);
        }
        catch (OverQuotaException)
        {
            outcome = WriteOutcome.OverQuota;
        }
        return outcome;
    }

    sealed class OverQuotaException : Exception;

    /// <summary>
    /// Holds the user's row until the transaction ends, so that one user's writes follow one
    /// another whichever server or connection they come through: under READ COMMITTED two
    /// replacements of one node would otherwise both delete the old rows and both insert. Writes of
    /// other users go on side by side. Null when the account is gone.
    /// </summary>
    async Task<TreeSize?> holdUser(Session c, string uid)
    {
        var rows = await c.Rows(postgres ? "SELECT tree_nodes, tree_bytes FROM users WHERE uid = @uid FOR UPDATE" : "SELECT tree_nodes, tree_bytes FROM users WHERE uid = @uid",
            r => new TreeSize(r.GetInt64(0), r.GetInt64(1)), ("uid", uid));
        return rows.Count > 0 ? rows[0] : null;
    }

    /// <summary>A row's share of the quota, in SQL; alias names the nodes table where a statement joins another.</summary>
    string rowSize(string alias = "") => postgres
        ? $"octet_length({alias}path) + octet_length({alias}value)"
        : $"length(CAST({alias}path AS BLOB)) + length(CAST({alias}value AS BLOB))";

    async Task<TreeSize> measure(Session c, string uid) =>
        (await c.Rows($"SELECT count(*), coalesce(sum({rowSize()}), 0) FROM nodes WHERE uid = @uid", r => new TreeSize(Convert.ToInt64(r.GetValue(0)), Convert.ToInt64(r.GetValue(1))), ("uid", uid)))[0];

    /// <summary>
    /// Each node replaced: it and its descendants go, so do leaves on the way down (they would hide
    /// the new children); what went, counted. Each step is one statement over arrays: PostgreSQL's
    /// own, JSON arrays for SQLite, where a leaf that stays a leaf is changed in place by
    /// storeLeaves and only counted here.
    /// </summary>
    async Task<TreeSize> removeReplaced(Session c, string uid, TreeWrite tree)
    {
        var removed = new TreeSize(0, 0);
        async Task remove(string sql, string alias, params (string, object)[] args)
        {
            foreach (var size in await c.Rows($"{sql} RETURNING {rowSize(alias)}", r => Convert.ToInt64(r.GetValue(0)), args))
                removed = new TreeSize(removed.Nodes + 1, removed.Bytes + size);
        }
        if (tree.Replaced.Any(p => p.Length == 0))
        {
            await remove("DELETE FROM nodes WHERE uid = @uid", "", ("uid", uid));
            return removed;
        }
        var paths = tree.Replaced.ToArray();
        var ancestors = tree.Replaced.SelectMany(JsonTree.Ancestors).Distinct(StringComparer.Ordinal).ToArray();
        if (postgres)
        {
            // One statement, one round trip: the nodes themselves and what lies below them never overlap.
            foreach (var size in await c.Rows($"""
                WITH exact AS (DELETE FROM nodes WHERE uid = @uid AND path = ANY(@exact) RETURNING {rowSize()} AS size),
                below AS (
                    DELETE FROM nodes n USING unnest(@paths) AS p(path)
                    WHERE n.uid = @uid AND n.path >= (p.path || '/') COLLATE "C" AND n.path < (p.path || '0') COLLATE "C"
                    RETURNING {rowSize("n.")} AS size)
                SELECT size FROM exact UNION ALL SELECT size FROM below
                """, r => Convert.ToInt64(r.GetValue(0)), ("uid", uid), ("exact", paths.Concat(ancestors).ToArray()), ("paths", paths)))
                removed = new TreeSize(removed.Nodes + 1, removed.Bytes + size);
            return removed;
        }
        var stayLeaves = tree.Leaves.Select(l => l.Path).ToHashSet(StringComparer.Ordinal);
        foreach (var old in await c.Rows($"SELECT count(*), coalesce(sum({rowSize()}), 0) FROM nodes WHERE uid = @uid AND path IN (SELECT value FROM json_each(@paths))",
                     r => new TreeSize(Convert.ToInt64(r.GetValue(0)), Convert.ToInt64(r.GetValue(1))), ("uid", uid), ("paths", JsonSerializer.Serialize(paths.Where(stayLeaves.Contains)))))
            removed = old;
        await remove("DELETE FROM nodes WHERE uid = @uid AND path IN (SELECT value FROM json_each(@paths))", "",
            ("uid", uid), ("paths", JsonSerializer.Serialize(paths.Where(p => !stayLeaves.Contains(p)).Concat(ancestors))));
        // Each node's descendants as an index range of their own (CROSS JOIN keeps the list the outer loop); one condition joined by OR would scan the user's every row.
        await remove("""
            DELETE FROM nodes WHERE rowid IN (
                SELECT n.rowid FROM json_each(@paths) AS p CROSS JOIN nodes AS n
                WHERE n.uid = @uid AND n.path >= p.value || '/' AND n.path < p.value || '0')
            """, "", ("paths", JsonSerializer.Serialize(paths)), ("uid", uid));
        return removed;
    }

    /// <summary>The new leaves in, and the tree's new size kept with the account.</summary>
    async Task storeLeaves(Session c, string uid, IReadOnlyList<(string Path, string Json)> leaves, TreeSize size)
    {
        if (postgres)
        {
            // One statement, one round trip.
            await c.Exec("""
                WITH added AS (INSERT INTO nodes (uid, path, value) SELECT @uid, t.p, t.v FROM unnest(@ps, @vs) AS t(p, v))
                UPDATE users SET tree_nodes = @n, tree_bytes = @b WHERE uid = @uid
                """, ("uid", uid), ("ps", leaves.Select(l => l.Path).ToArray()), ("vs", leaves.Select(l => l.Json).ToArray()), ("n", size.Nodes), ("b", size.Bytes));
            return;
        }
        if (leaves.Count > 0)
            await c.Exec("""
                INSERT INTO nodes (uid, path, value) SELECT @uid, json_extract(l.value, '$[0]'), json_extract(l.value, '$[1]') FROM json_each(@leaves) AS l WHERE true
                ON CONFLICT (uid, path) DO UPDATE SET value = excluded.value
                """, ("uid", uid), ("leaves", JsonSerializer.Serialize(leaves.Select(l => new[] { l.Path, l.Json }))));
        await c.Exec("UPDATE users SET tree_nodes = @n, tree_bytes = @b WHERE uid = @uid", ("n", size.Nodes), ("b", size.Bytes), ("uid", uid));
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

    public Task PutObject(string bucket, string name, byte[] content, string contentType, long now, CancellationToken ct) => write(c =>
        c.Exec("""
            INSERT INTO objects (bucket, name, content, content_type, updated) VALUES (@b, @n, @c, @t, @u)
            ON CONFLICT (bucket, name) DO UPDATE SET content = excluded.content, content_type = excluded.content_type, updated = excluded.updated
            """, ("b", bucket), ("n", name), ("c", content), ("t", contentType), ("u", now)), ct);

    public async Task<(byte[] Content, string ContentType)?> GetObject(string bucket, string name, CancellationToken ct)
    {
        var found = await readAll("SELECT content, content_type FROM objects WHERE bucket = @b AND name = @n",
            r => ((byte[])r.GetValue(0), r.GetString(1)), ct, ("b", bucket), ("n", name));
        return found.Count > 0 ? found[0] : null;
    }

    public async Task<bool> DeleteObject(string bucket, string name, CancellationToken ct)
    {
        var deleted = false;
        await write(async c => deleted = await c.Exec("DELETE FROM objects WHERE bucket = @b AND name = @n", ("b", bucket), ("n", name)) > 0, ct);
        return deleted;
    }

    // Plumbing.

    async Task<DbConnection> connect(CancellationToken ct)
    {
        // SQLite's readers need no settings: the writer put the file in WAL mode, which the file keeps.
        DbConnection connection = postgres ? new NpgsqlConnection(connectionString) : new SqliteConnection(connectionString);
        await connection.OpenAsync(ct);
        return connection;
    }

    /// <summary>
    /// The work as one transaction. A request given up before the commit leaves nothing behind;
    /// once the commit is under way it finishes, so acknowledged still means committed.
    /// </summary>
    async Task write(Func<Session, Task> work, CancellationToken ct)
    {
        if (sqliteWriter == null)
        {
            await writeNow(work, ct);
            return;
        }
        await sqliteWriter.Write(() =>
        {
            // SQLite's calls are done when they return, so the work ends here, on the writer's thread.
            var session = new Session(sqliteWriter.Command, ct, ownsCommands: false);
            work(session).GetAwaiter().GetResult();
            return true;
        }, ct);
    }

    async Task writeNow(Func<Session, Task> work, CancellationToken ct)
    {
        await using var connection = await connect(ct);
        await using var tx = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, ct);
        await using var session = new Session(sql => prepare(connection, tx, sql, []), ct, ownsCommands: true);
        await work(session);
        await tx.CommitAsync(CancellationToken.None);
    }

    async Task<List<T>> readAll<T>(string sql, Func<DbDataReader, T> row, CancellationToken ct, params (string, object)[] args)
    {
        await using var connection = await connect(ct);
        await using var command = prepare(connection, null, sql, args);
        await using var reader = await command.ExecuteReaderAsync(ct);
        var rows = new List<T>();
        while (await reader.ReadAsync(ct)) rows.Add(row(reader));
        return rows;
    }

    async Task<T?> readFirst<T>(string sql, Func<DbDataReader, T> row, CancellationToken ct, params (string, object)[] args) where T : class =>
        (await readAll(sql, row, ct, args)).FirstOrDefault();

    /// <summary>
    /// One transaction's statements, each prepared once: within the transaction for PostgreSQL,
    /// for the connection's life by SQLite's writer, which then owns them.
    /// </summary>
    sealed class Session(Func<string, DbCommand> create, CancellationToken ct, bool ownsCommands) : IAsyncDisposable
    {
        readonly Dictionary<string, DbCommand> made = new(StringComparer.Ordinal);

        DbCommand statement(string sql, (string, object)[] args)
        {
            if (!made.TryGetValue(sql, out var command))
            {
                command = create(sql);
                made[sql] = command;
            }
            if (command.Parameters.Count == args.Length)
            {
                for (var i = 0; i < args.Length; i++) command.Parameters[i].Value = args[i].Item2;
                return command;
            }
            command.Parameters.Clear();
            foreach (var (name, value) in args)
            {
                var p = command.CreateParameter();
                p.ParameterName = name;
                p.Value = value;
                command.Parameters.Add(p);
            }
            return command;
        }

        public Task<int> Exec(string sql, params (string, object)[] args) => statement(sql, args).ExecuteNonQueryAsync(ct);

        public async Task<List<T>> Rows<T>(string sql, Func<DbDataReader, T> row, params (string, object)[] args)
        {
            await using var reader = await statement(sql, args).ExecuteReaderAsync(ct);
            var rows = new List<T>();
            while (await reader.ReadAsync(ct)) rows.Add(row(reader));
            return rows;
        }

        public async Task<object?> Scalar(string sql, params (string, object)[] args)
        {
            var result = await statement(sql, args).ExecuteScalarAsync(ct);
            return result is DBNull ? null : result;
        }

        public async ValueTask DisposeAsync()
        {
            if (ownsCommands) foreach (var command in made.Values) await command.DisposeAsync();
        }
    }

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
