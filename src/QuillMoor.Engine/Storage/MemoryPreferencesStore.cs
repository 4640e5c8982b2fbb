/*
 * Keeps integers and texts in two dictionaries, where each setter removes the key from the other
 * one, so a key holds one kind at a time.
 */
namespace QuillMoor.Engine;

/// <summary>A store held in memory only; for tests and for tools.</summary>
public sealed class MemoryPreferencesStore : IPreferencesStore
{
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);

    public bool HasKey(string key) => ints.ContainsKey(key) || texts.ContainsKey(key);
    public void DeleteKey(string key) { ints.Remove(key); texts.Remove(key); }
    public int GetInt(string key) => ints.GetValueOrDefault(key);
    public string GetString(string key) => texts.GetValueOrDefault(key) ?? "";
    public bool HasInt(string key) => ints.ContainsKey(key);
    public bool HasString(string key) => texts.ContainsKey(key);
    public void SetInt(string key, int value) { texts.Remove(key); ints[key] = value; }
    public void SetString(string key, string value) { ints.Remove(key); texts[key] = value ?? ""; }
    /// <summary>
    /// An absent key or one holding a text counts as 0, so adding 1 stores 1 and drops the text.
    /// </summary>
    public int UpdateInt(string key, Func<int, int> change)
    {
        var value = change(GetInt(key));
        SetInt(key, value);
        return value;
    }
    /// <summary>
    /// No key is in both dictionaries, so joining them gives no duplicates; the array is a
    /// snapshot, so callers may delete keys while looping over it.
    /// </summary>
    public IReadOnlyList<string> KeysWithPrefix(string prefix) =>
        ints.Keys.Concat(texts.Keys).Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();
    public void Batch(Action writes) => writes();
}
