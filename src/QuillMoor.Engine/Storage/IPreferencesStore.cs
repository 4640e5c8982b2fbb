namespace QuillMoor.Engine;

/// <summary>
/// The flat key-value store of the device: 32-bit integers and texts, kept apart. An integer read
/// of a text key (or the reverse) sees nothing there.
/// </summary>
public interface IPreferencesStore
{
    bool HasKey(string key);
    void DeleteKey(string key);
    /// <summary>The stored integer, or 0 when the key is absent or holds a text.</summary>
    int GetInt(string key);
    /// <summary>The stored text, or "" when the key is absent or holds an integer.</summary>
    string GetString(string key);
    void SetInt(string key, int value);
    void SetString(string key, string value);
    /// <summary>Whether the key holds an integer (false for a text or an absent key).</summary>
    bool HasInt(string key);
    /// <summary>Whether the key holds a text (false for an integer or an absent key).</summary>
    bool HasString(string key);
    /// <summary>
    /// Reads the integer (0 when absent), applies the change and stores the result as one atomic
    /// step, also against other processes on the same store: no concurrent update is lost.
    /// </summary>
    int UpdateInt(string key, Func<int, int> change);
    /// <summary>Every key whose name starts with the prefix.</summary>
    IReadOnlyList<string> KeysWithPrefix(string prefix);
    /// <summary>
    /// Runs many writes as one durable unit: nothing is visible as half done after a crash, and the
    /// writes cost one commit. Reads inside see the writes made so far.
    /// </summary>
    void Batch(Action writes);
    /// <summary>Why writes do not reach lasting storage just now, in plain words; null when they do.</summary>
    string? Problem => null;
    /// <summary>Where a damaged file found at the open was moved aside, kept for recovery; null when there was none.</summary>
    string? DamagedFileKeptAt => null;
}
