/*
 * Passes preference calls straight to a private in-memory store, leaving only Problem and Batch
 * virtual, so a subclass can count or disturb batches while keys and values behave as they do in
 * MemoryPreferencesStore.
 */
using QuillMoor.Engine;

namespace QuillMoor.Tests.Progress;

/// <summary>A store in memory whose batches and reported problem a test may change; the rest is the memory store's.</summary>
abstract class ForwardingStore : IPreferencesStore
{
    readonly MemoryPreferencesStore inner = new();
    public virtual string? Problem => null;
    public bool HasKey(string key) => inner.HasKey(key);
    public void DeleteKey(string key) => inner.DeleteKey(key);
    public int GetInt(string key) => inner.GetInt(key);
    public string GetString(string key) => inner.GetString(key);
    public void SetInt(string key, int value) => inner.SetInt(key, value);
    public void SetString(string key, string value) => inner.SetString(key, value);
    public int UpdateInt(string key, Func<int, int> change) => inner.UpdateInt(key, change);
    public bool HasInt(string key) => inner.HasInt(key);
    public bool HasString(string key) => inner.HasString(key);
    public IReadOnlyList<string> KeysWithPrefix(string prefix) => inner.KeysWithPrefix(prefix);
    /// <summary>
    /// An override that doesn't call base must run the writes itself, or nothing in the action
    /// reaches the store.
    /// </summary>
    public virtual void Batch(Action writes) => inner.Batch(writes);
}
