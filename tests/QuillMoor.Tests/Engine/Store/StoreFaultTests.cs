/*
 * Checks that trouble outside the store, such as a lock, a read-only file or folder, or a second
 * writer, does not cost the player any records. Such a file is healthy, so it must not be moved
 * aside as a corrupt one would be. WriteHealthyStore lays down 120 stars and a name, a test then
 * brings in the trouble, and a newly opened store shows what the file holds in the end.
 * ReadOnlyFiles makes paths unwritable and must release them again before the folder can be
 * deleted.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using QuillMoor.Engine;

namespace QuillMoor.Tests.Engine.Store;

/// <summary>A healthy store that cannot be used for a passing reason keeps the player's records; two writers lose nothing.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StoreFaultTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("qm-store-");

    string DbPath => Path.Combine(dir.FullName, "prefs.db");

    public void Dispose()
    {
        // A test that fails midway can leave either path read-only, and the delete below would
        // then fail too. Release accepts a path that is missing or was not made read-only.
        ReadOnlyFiles.Release(dir.FullName);
        ReadOnlyFiles.Release(DbPath);
        dir.Delete(recursive: true);
    }

    void WriteHealthyStore()
    {
        using var store = new SqlitePreferencesStore(DbPath);
        store.SetInt("P_1_TOTAL_STARS", 120);
        store.SetString("P_1_NAME", "はなこ");
    }

    string[] MovedAside() => Directory.GetFiles(dir.FullName, "prefs.db.corrupt-*");

    [Fact]
    public void Two_processes_adding_stars_at_once_lose_no_addition()
    {
        const int perWriter = 800;
        WriteHealthyStore();
        // ToList starts both processes at once. Without it the loop below would start the second
        // writer only after the first had finished, and nothing would compete.
        var writers = Enumerable.Range(0, 2).Select(_ => StartProbe(QuillMoor.StoreProbe.Program.AddStarsCommand, DbPath, $"{perWriter}")).ToList();
        foreach (var writer in writers)
        {
            // Two minutes at most, so writers that block each other fail the test instead of
            // hanging it.
            Assert.True(writer.WaitForExit(120_000), "a writer did not finish");
            Assert.True(writer.ExitCode == 0, writer.StandardError.ReadToEnd());
            writer.Dispose();
        }
        using var store = new SqlitePreferencesStore(DbPath);
        // 120 + 2 * 800 = 1720. A writer that read the total, added to it and wrote it back
        // without holding a lock could overwrite the other's star and end lower.
        Assert.Equal(120 + 2 * perWriter, store.GetInt("P_1_TOTAL_STARS"));
    }

    static Process StartProbe(params string[] args)
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "QuillMoor.StoreProbe.dll");
        // Uses the dotnet that runs the tests when there is one, and otherwise the one found on
        // PATH.
        var host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(probe);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    [Fact]
    public void A_file_locked_by_another_program_is_left_alone_and_the_open_says_why()
    {
        WriteHealthyStore();
        var before = File.ReadAllBytes(DbPath);
        using (var holder = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            holder.Open();
            using var hold = holder.CreateCommand();
            // Takes the exclusive lock and keeps it, as the transaction is not committed. The
            // update sets values to themselves, so the data stays the same whatever becomes of it.
            hold.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET int_value = int_value WHERE key = 'P_1_TOTAL_STARS';";
            hold.ExecuteNonQuery();

            using var log = new LogCapture();
            var watch = Stopwatch.StartNew();
            var e = Assert.Throws<PreferencesUnavailableException>(() => new SqlitePreferencesStore(DbPath));
            // The store may wait a while for the lock to clear, but the player must not face an
            // endless start.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(15), $"waited {watch.Elapsed}");
            Assert.Contains("locked", e.Reason);
            Assert.DoesNotContain(log.Lines, l => l.Message.Contains("moved aside"));
        }
        Assert.Empty(MovedAside());
        // Byte for byte the same: the failed open neither repaired nor replaced the file.
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        using var store = new SqlitePreferencesStore(DbPath);
        Assert.Equal(120, store.GetInt("P_1_TOTAL_STARS"));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("folder")]
    public void A_store_that_cannot_be_written_is_read_plays_on_in_memory_and_catches_up_later(string readOnly)
    {
        WriteHealthyStore();
        // The two cases fail differently: a read-only file cannot be changed itself, while a
        // read-only folder stops SQLite from creating its journal files beside it.
        ReadOnlyFiles.Make(readOnly == "file" ? DbPath : dir.FullName);
        using var log = new LogCapture();
        using (var store = new SqlitePreferencesStore(DbPath))
        {
            Assert.Equal("はなこ", store.GetString("P_1_NAME"));
            // 120 comes from the file and 121 is kept in memory, so the caller sees its own change
            // although nothing could be written.
            Assert.Equal(121, store.UpdateInt("P_1_TOTAL_STARS", n => n + 1));
            store.Batch(() => store.SetString("P_1_NAME", "たろう"));
            // Deleting an absent key while in memory must not disturb the key list or the later
            // catching up.
            store.DeleteKey("NOT_THERE");
            Assert.NotNull(store.Problem);
            Assert.Equal(121, store.GetInt("P_1_TOTAL_STARS"));
            Assert.Equal(["P_1_NAME", "P_1_TOTAL_STARS"], store.KeysWithPrefix("P_1_"));
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("in memory"));

            // Still read-only, so the attempt reports false; the changes must stay pending for the
            // next call to write them.
            Assert.False(store.WritePendingChanges());
            ReadOnlyFiles.Release(readOnly == "file" ? DbPath : dir.FullName);
            Assert.True(store.WritePendingChanges());
            Assert.Null(store.Problem);
            // After catching up, writes go to the file again, which the reopened store confirms
            // through AFTER.
            store.SetInt("AFTER", 1);
        }
        Assert.Empty(MovedAside());
        using var reopened = new SqlitePreferencesStore(DbPath);
        Assert.Equal((121, "たろう", 1), (reopened.GetInt("P_1_TOTAL_STARS"), reopened.GetString("P_1_NAME"), reopened.GetInt("AFTER")));
    }
}

/// <summary>Makes a file or folder unwritable, for root too: the immutable attribute as root, the permission bits otherwise.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
static class ReadOnlyFiles
{
    /// <summary>
    /// Permission bits do not hold root back, so root needs the immutable attribute, which chattr
    /// sets and clears.
    /// </summary>
    static bool isRoot => Environment.UserName == "root";

    public static void Make(string path)
    {
        // A folder keeps its execute bit, without which the files in it could not be opened even
        // for reading.
        if (isRoot) Run("chattr", "+i", path);
        else if (Directory.Exists(path)) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        else File.SetUnixFileMode(path, UnixFileMode.UserRead);
    }

    public static void Release(string path)
    {
        // Dispose also calls this for a database that a test may not have created.
        if (!Path.Exists(path)) return;
        if (isRoot) Run("chattr", "-i", path);
        else if (Directory.Exists(path)) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        else File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    static void Run(string tool, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true })!;
        p.WaitForExit();
        // A failed chattr must stop the test; otherwise it would go on with a path that is still
        // writable and prove nothing.
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
    }
}
