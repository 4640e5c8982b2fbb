/*
 * Gives the tests a PostgreSQL server and hands out a separate new database per CreateDatabase
 * call. The constructor either takes the connection string from the environment or sets up and
 * starts a cluster, and returns once connections are possible. dataDir records which it was:
 * Dispose stops and deletes only a cluster started here.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace QuillMoor.Cloud.Tests;

/// <summary>
/// A throwaway PostgreSQL cluster in a temporary folder, listening on 127.0.0.1 only, or the server
/// named by QM_TEST_POSTGRES (an Npgsql connection string with the right to create databases).
/// scripts/test.sh installs PostgreSQL through apt when it is missing.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    /// <summary>
    /// Null when the server was given from outside.
    /// </summary>
    readonly string? dataDir;
    readonly string binDir = "";
    readonly string adminConnection;

    public PostgresCluster()
    {
        var given = Environment.GetEnvironmentVariable("QM_TEST_POSTGRES");
        if (!string.IsNullOrEmpty(given))
        {
            adminConnection = given;
            return;
        }
        // Takes the first folder with an initdb in descending text order: with 15 and 16
        // installed, 16.
        binDir = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).Where(d => File.Exists(Path.Combine(d, "initdb"))).OrderDescending().FirstOrDefault() ?? ""
            : "";
        if (binDir.Length == 0) throw new InvalidOperationException("PostgreSQL is not installed; bash scripts/test.sh installs it, or set QM_TEST_POSTGRES");
        dataDir = Directory.CreateTempSubdirectory("qm-pg-").FullName;
        var port = freePort();
        // Must come before initdb, which runs as postgres when the tests run as root and could not
        // write to root's folder.
        asOwner("chown", "postgres", dataDir);
        run("initdb", "-D", dataDir, "-U", "postgres", "--auth=trust", "-E", "UTF8", "--no-sync");
        // -w waits until the server is ready. -l sends its output to a file; otherwise it would
        // hold the pipe open and run would wait for its end. fsync=off trades durability for
        // speed, as the data is thrown away.
        run("pg_ctl", "-D", dataDir, "-w", "-l", Path.Combine(dataDir, "server.log"), "-o",
            $"-p {port} -k {dataDir} -c listen_addresses=127.0.0.1 -c max_connections=300 -c fsync=off", "start");
        adminConnection = $"Host=127.0.0.1;Port={port};Username=postgres;Database=postgres";
    }

    static bool isRoot => Environment.UserName == "root";

    static int freePort()
    {
        // Port 0 lets the system choose; disposing the listener frees the port for PostgreSQL.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    static void asOwner(string tool, string owner, string dir)
    {
        if (!isRoot) return;
        using var p = Process.Start(tool, [owner, dir]);
        p.WaitForExit();
    }

    void run(string tool, params string[] args)
    {
        // PostgreSQL refuses to run as root; the package's own user runs it then.
        var info = isRoot ? new ProcessStartInfo("runuser", ["-u", "postgres", "--", Path.Combine(binDir, tool), .. args]) : new ProcessStartInfo(Path.Combine(binDir, tool), args);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        using var p = Process.Start(info)!;
        // Read alongside standard output, so the tool cannot block on a full error pipe.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} failed: {err.Result}");
    }

    /// <summary>A fresh, empty database; its connection string.</summary>
    public string CreateDatabase()
    {
        var name = "qm_" + Guid.NewGuid().ToString("N")[..12];
        using (var connection = new NpgsqlConnection(adminConnection))
        {
            connection.Open();
            // A database name cannot be a parameter; this one holds only lower-case letters,
            // digits and an underscore, so it needs no quoting.
            using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            command.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(adminConnection) { Database = name, MaxPoolSize = 100 }.ToString();
    }

    public void Dispose()
    {
        if (dataDir == null) return;
        // Immediate mode skips the clean shutdown; a failed stop still lets the folder be deleted.
        try { run("pg_ctl", "-D", dataDir, "-m", "immediate", "stop"); } catch (InvalidOperationException) { }
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
