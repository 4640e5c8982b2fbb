/*
 * Checks that the SQLite store keeps its data through a killed process, use by several threads and
 * a damaged file. The kill test starts a separate probe program and afterwards opens the database
 * that it left behind. The recovery tests put a bad file at DbPath before opening the store, then
 * expect that file to be kept under another name while a fresh store takes its place. Each test
 * works in its own temporary folder.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using QuillMoor.Engine;

namespace QuillMoor.Tests.Engine.Store;

public sealed class StoreDurabilityTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("qm-store-");

    string DbPath => Path.Combine(dir.FullName, "prefs.db");

    public void Dispose() => dir.Delete(recursive: true);

    [Fact]
    public void WritesReportedBeforeAKillSurviveIt()
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "QuillMoor.StoreProbe.dll");
        // The same dotnet that runs the tests, so PATH does not matter.
        var host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        // Output can be redirected only without the shell. Standard output carries the probe's
        // progress, and standard error explains an early end.
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { probe, DbPath, "100000" }) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Highest number the probe has said is written. The loop stops at 300 or more, so at least
        // the pairs 0 to 300 are checked later.
        int lastReported = -1;
        try
        {
            // Kill it mid-run, while it is still writing.
            while (lastReported < 300)
            {
                // Blocks until a line arrives and gives null once the probe has closed its output,
                // so a crashed probe fails the test rather than looping.
                var line = process.StandardOutput.ReadLine();
                if (line == null) Assert.Fail("the probe ended early: " + process.StandardError.ReadToEnd());
                if (line.StartsWith("written ")) lastReported = int.Parse(line["written ".Length..]);
            }
        }
        finally
        {
            // In a finally block so that a failed assertion does not leave the probe running. The
            // wait is needed before ExitCode can be read and before the database is opened here.
            process.Kill(); // SIGKILL on Linux: no chance to close the database
            process.WaitForExit();
        }
        // A zero would mean the probe finished by itself, and the test would then say nothing
        // about being killed.
        Assert.True(process.ExitCode != 0);

        using var log = new LogCapture();
        using var store = new SqlitePreferencesStore(DbPath);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        // Goes up to the last number read here. The probe may have written more before it died,
        // but nothing is claimed about those writes.
        for (int i = 0; i <= lastReported; i++)
        {
            Assert.Equal(i, store.GetInt($"PROBE_{i}"));
            Assert.Equal($"値{i}", store.GetString($"PROBE_TEXT_{i}"));
        }
    }

    [Fact]
    public void OneStoreSharedByThreadsStaysConsistent()
    {
        // The game writes on its main thread, but singletons reach the store from worker tasks and
        // parallel tests too; one connection must not be used by two threads at once.
        using var store = new SqlitePreferencesStore(DbPath);
        // An exception that escapes a plain thread ends the whole test process, so the threads
        // collect theirs here for the main thread to check.
        var errors = new System.Collections.Concurrent.ConcurrentBag<Exception>();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            try
            {
                for (int i = 0; i < 300; i++)
                {
                    store.SetInt($"T{t}_{i}", i);
                    if (store.GetInt($"T{t}_{i}") != i) throw new InvalidOperationException($"T{t}_{i} read back wrong");
                    // All four threads overwrite this key, so its value cannot be predicted; the
                    // read back is there to provoke a clash, not to compare.
                    store.SetString("SHARED", $"{t}:{i}");
                    _ = store.GetString("SHARED");
                    // Runs at i = 0, 50, 100, 150, 200 and 250, so batches in one thread overlap
                    // with single reads and writes in the others.
                    if (i % 50 == 0) store.Batch(() => { store.SetInt($"B{t}", i); store.SetInt($"B{t}_again", i); });
                }
            }
            catch (Exception e) { errors.Add(e); }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Empty(errors);
        // 4 threads with 300 keys each make 1200. The batch keys begin with B and are not counted.
        Assert.Equal(1200, Enumerable.Range(0, 4).Sum(t => store.KeysWithPrefix($"T{t}_").Count));
    }

    /// <summary>
    /// Makes a sound SQLite file whose prefs table has the wrong columns, so the fault lies in the
    /// schema and not in the bytes. Pooling is off so that disposing the connection really closes
    /// the file.
    /// </summary>
    static void WriteForeignDatabase(string path)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "CREATE TABLE prefs (a TEXT, b TEXT); INSERT INTO prefs VALUES ('x', 'y');";
        cmd.ExecuteNonQuery();
    }

    void WriteTruncatedDatabase(string path)
    {
        // The store is closed before the file is read, so its bytes are not taken while a
        // connection is still working on them.
        using (var store = new SqlitePreferencesStore(path))
            store.Batch(() => { for (int i = 0; i < 3000; i++) store.SetString($"KEY_{i:D5}", new string('x', 100)); });
        var bytes = File.ReadAllBytes(path);
        // 3000 texts of 100 characters need about 300,000 bytes. The check makes sure the rows are
        // in the main file, so that cutting it removes real pages.
        Assert.True(bytes.Length > 40000);
        File.WriteAllBytes(path, bytes[..(bytes.Length / 3)]);
    }

    public static TheoryData<string> Corruptions => new() { "garbage", "header then garbage", "truncated", "foreign table" };

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void ACorruptFileIsMovedAsideAndAFreshStoreIsUsed(string corruption)
    {
        // The fixed seed gives the same junk on each run, so a failure can be repeated.
        var random = new Random(2);
        switch (corruption)
        {
            case "garbage":
                var junk = new byte[8192];
                random.NextBytes(junk);
                File.WriteAllBytes(DbPath, junk);
                break;
            case "header then garbage":
                // The signature copied over the first 16 bytes makes the file look like SQLite;
                // the other 4080 stay random, so the damage shows only when more is read.
                var page = new byte[4096];
                random.NextBytes(page);
                "SQLite format 3\0"u8.CopyTo(page);
                File.WriteAllBytes(DbPath, page);
                break;
            case "truncated":
                WriteTruncatedDatabase(DbPath);
                break;
            default:
                WriteForeignDatabase(DbPath);
                break;
        }
        // Taken before the store touches the file, to prove later that recovery moved it without
        // changing a byte.
        var original = File.ReadAllBytes(DbPath);

        using var log = new LogCapture();
        using (var store = new SqlitePreferencesStore(DbPath))
        {
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("moved aside"));
            Assert.Empty(store.KeysWithPrefix(""));
            store.SetInt("FRESH", 1);
            Assert.Equal(1, store.GetInt("FRESH"));
        }
        // SQLite's -wal and -shm side files may be moved along under the same prefix, so they are
        // left out when looking for the one main file.
        var aside = Assert.Single(Directory.GetFiles(dir.FullName, "prefs.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal(original, File.ReadAllBytes(aside));

        using var reopened = new SqlitePreferencesStore(DbPath);
        Assert.Equal(1, reopened.GetInt("FRESH"));
    }

    [Fact]
    public void TwoRecoveriesInOneSecondKeepBothMovedFiles()
    {
        for (int round = 0; round < 2; round++)
        {
            // The round's digit makes the two files differ, so the check below can tell whether
            // both were kept. The store from the round before is closed by now, as its using ends
            // with the loop body.
            File.WriteAllBytes(DbPath, [.. "not a database, round "u8, (byte)('0' + round)]);
            using var log = new LogCapture();
            using var store = new SqlitePreferencesStore(DbPath);
        }
        // Compares contents because the names depend on the time of the move. If both moves chose
        // the same name, one of the two texts would be missing.
        var kept = Directory.GetFiles(dir.FullName, "prefs.db.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["not a database, round 0", "not a database, round 1"], kept);
    }
}
