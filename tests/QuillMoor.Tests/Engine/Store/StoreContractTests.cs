/*
 * Holds the behaviour that the SQLite store and the in-memory store must share, so that code
 * written against the interface can use either. Each theory runs once per name in Kinds, and Make
 * turns that name into an empty store. The one difference allowed here is rollback after a failed
 * batch, which is checked for SQLite alone.
 */
using QuillMoor.Engine;

namespace QuillMoor.Tests.Engine.Store;

/// <summary>What every preferences store does, run against the SQLite store and the in-memory one.</summary>
public sealed class StoreContractTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("qm-store-");
    /// <summary>
    /// Stores that hold a file open; Make adds to it and Dispose empties the folder after closing
    /// them.
    /// </summary>
    readonly List<IDisposable> open = new();

    public void Dispose()
    {
        // Close the stores first, so that no connection still has the database open when its
        // folder is deleted.
        foreach (var d in open) d.Dispose();
        dir.Delete(recursive: true);
    }

    public static TheoryData<string> Kinds => new() { "sqlite", "memory" };

    /// <summary>
    /// The SQLite path is the same on each call, so a second call within one test would open the
    /// same data again. The folder is new for each test case, because xUnit creates the class anew
    /// for each.
    /// </summary>
    IPreferencesStore Make(string kind)
    {
        if (kind == "memory") return new MemoryPreferencesStore();
        var store = new SqlitePreferencesStore(Path.Combine(dir.FullName, "prefs.db"));
        open.Add(store);
        return store;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AbsentKeysReadAsZeroAndEmpty(string kind)
    {
        var store = Make(kind);
        Assert.False(store.HasKey("P_1_NAME"));
        Assert.Equal(0, store.GetInt("P_1_NAME"));
        Assert.Equal("", store.GetString("P_1_NAME"));
        store.DeleteKey("P_1_NAME"); // deleting nothing is fine
        Assert.Empty(store.KeysWithPrefix("P_"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void IntegersAndTextsAreKeptApart(string kind)
    {
        var store = Make(kind);
        store.SetInt("SCORE", 7);
        store.SetString("NAME", "7");
        // Reading a key as the other kind gives that kind's default, with no conversion: the text
        // "7" reads as integer 0, not 7.
        Assert.Equal(("", 0), (store.GetString("SCORE"), store.GetInt("NAME")));
        Assert.True(store.HasInt("SCORE") && !store.HasString("SCORE"));
        Assert.True(store.HasString("NAME") && !store.HasInt("NAME"));

        // Writing the other kind replaces the key's value rather than keeping both.
        store.SetString("SCORE", "seven");
        Assert.Equal((0, "seven"), (store.GetInt("SCORE"), store.GetString("SCORE")));
        store.SetInt("NAME", -1);
        Assert.Equal((-1, ""), (store.GetInt("NAME"), store.GetString("NAME")));

        store.DeleteKey("NAME");
        Assert.False(store.HasKey("NAME"));
        Assert.True(store.HasKey("SCORE"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ValuesAndKeysComeBackExactly(string kind)
    {
        var store = Make(kind);
        store.SetInt("MIN", int.MinValue);
        store.SetInt("MAX", int.MaxValue);
        // Mixes a full-width space, a character outside the basic plane, a line break and 5000
        // more characters, to catch trimming, re-encoding or a length limit.
        var text = "川の\u3000なまえ 🎏\n" + new string('字', 5000);
        store.SetString("P_1_川_NOTE", text);
        store.SetString("EMPTY", "");
        // Would end the statement and drop the table if keys were pasted into the SQL text. It
        // must come back as an ordinary key, and MAX is read again below to show the table
        // survived.
        const string hostile = "x'); DROP TABLE prefs;--";
        store.SetInt(hostile, 3);
        Assert.Equal(int.MinValue, store.GetInt("MIN"));
        Assert.Equal(int.MaxValue, store.GetInt("MAX"));
        Assert.Equal(text, store.GetString("P_1_川_NOTE"));
        // An empty text is a stored value, unlike an absent key, although GetString gives the same
        // result for both.
        Assert.True(store.HasString("EMPTY"));
        Assert.Equal(3, store.GetInt(hostile));
        Assert.Equal(int.MaxValue, store.GetInt("MAX"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void PrefixesMatchLiterally(string kind)
    {
        var store = Make(kind);
        // Near misses for SQL's LIKE, where _ stands for one character, % for any run, and ASCII
        // case is ignored. As a pattern, P_1_ would also take in P_10_A, PX1_A and p_1_a.
        foreach (var key in new[] { "P_1_A", "P_1_B", "P_10_A", "P%1", "PX1_A", "p_1_a" }) store.SetInt(key, 1);
        Assert.Equal(["P_1_A", "P_1_B"], store.KeysWithPrefix("P_1_"));
        Assert.Equal(["P%1"], store.KeysWithPrefix("P%"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ABatchCommitsAllOrNothing(string kind)
    {
        var store = Make(kind);
        store.Batch(() =>
        {
            for (int i = 0; i < 1000; i++) store.SetInt($"K_{i}", i);
            Assert.Equal(999, store.GetInt("K_999")); // reads inside see the writes so far
        });
        Assert.Equal(1000, store.KeysWithPrefix("K_").Count);
        if (kind == "memory") return; // the memory store has no crash to guard against

        // The exception must reach the caller after the rollback, not be swallowed by Batch.
        Assert.Throws<InvalidOperationException>(() => store.Batch(() =>
        {
            store.SetInt("K_0", -5);
            store.SetInt("HALF", 1);
            throw new InvalidOperationException("interrupted");
        }));
        // K_0 got 0 in the first batch, so 0 here means the -5 was undone.
        Assert.Equal(0, store.GetInt("K_0"));
        Assert.False(store.HasKey("HALF"));
        store.SetInt("AFTER", 1); // still usable
        Assert.Equal(1, store.GetInt("AFTER"));
    }
}
