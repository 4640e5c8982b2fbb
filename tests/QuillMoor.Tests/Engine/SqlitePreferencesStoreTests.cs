/*
 * Takes one SQLite store through plain writes, a batch that commits and a batch that throws, then
 * opens the same file again. The checks after reopening cannot be answered from the first store's
 * memory, so they show what reached the file.
 */
using QuillMoor.Engine;

namespace QuillMoor.Tests.Engine;

public class SqlitePreferencesStoreTests : IDisposable
{
    readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("qm-store-test");
    string path => Path.Combine(folder.FullName, "prefs.db");

    public void Dispose() => folder.Delete(recursive: true);

    [Fact]
    public void Reused_statements_work_inside_after_and_after_a_failed_batch()
    {
        using (var store = new SqlitePreferencesStore(path))
        {
            store.SetInt("BEFORE", 1);
            store.Batch(() =>
            {
                store.SetInt("IN_BATCH", 2);
                store.SetString("TEXT", "書");
                Assert.Equal(2, store.GetInt("IN_BATCH"));
            });
            // The batch must pass the exception on and undo both changes: ROLLED_BACK is not kept,
            // and the deleted BEFORE is back with its 1.
            Assert.Throws<InvalidOperationException>(() => store.Batch(() =>
            {
                store.SetInt("ROLLED_BACK", 3);
                store.DeleteKey("BEFORE");
                throw new InvalidOperationException("abandon");
            }));
            store.SetInt("AFTER", 4);
            // Changes the kind of a key that held 2, so after reopening its integer reads 0 and
            // its text is the new one.
            store.SetString("IN_BATCH", "now a text");
        }
        using var reopened = new SqlitePreferencesStore(path);
        Assert.Equal(1, reopened.GetInt("BEFORE"));
        Assert.False(reopened.HasKey("ROLLED_BACK"));
        Assert.Equal(4, reopened.GetInt("AFTER"));
        Assert.Equal("書", reopened.GetString("TEXT"));
        Assert.Equal(0, reopened.GetInt("IN_BATCH"));
        Assert.Equal("now a text", reopened.GetString("IN_BATCH"));
        Assert.Equal(["AFTER", "BEFORE", "IN_BATCH", "TEXT"], reopened.KeysWithPrefix(""));
    }
}
