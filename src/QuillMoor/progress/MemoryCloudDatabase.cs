using System.Globalization;

namespace QuillMoor.Progress;

/// <summary>A cloud database held in memory: a snapshot to answer from, and every write and delete recorded. For tests and tools.</summary>
public sealed class MemoryCloudDatabase : ICloudDatabase
{
    public readonly Dictionary<string, object> Snapshot = new(StringComparer.Ordinal);
    public readonly Dictionary<string, object> Written = new(StringComparer.Ordinal);
    public readonly List<string> Deleted = new();

    public void WriteInt(string key, int value) => Written[key] = value;
    public void WriteString(string key, string value) => Written[key] = value;
    public void Delete(string key) => Deleted.Add(key);
    public bool DoesSnapshotValueExist(string key) => Snapshot.ContainsKey(key);
    public int GetSnapshotIntValue(string key) => Snapshot.TryGetValue(key, out var v) ? Convert.ToInt32(v, CultureInfo.InvariantCulture) : 0;
    public string GetSnapshotStringValue(string key) => Snapshot.TryGetValue(key, out var v) ? Convert.ToString(v, CultureInfo.InvariantCulture) ?? "" : "";
}
