using QuillMoor.Engine;

namespace QuillMoor.Progress;

/// <summary>The cloud database before any backend is wired: no snapshot, and every write is only logged as missed.</summary>
public sealed class UnconnectedCloudDatabase : ICloudDatabase
{
    public void WriteInt(string key, int value) => logMissed(key);
    public void WriteString(string key, string value) => logMissed(key);
    public void Delete(string key) => logMissed(key);
    public bool DoesSnapshotValueExist(string key) => false;

    public int GetSnapshotIntValue(string key)
    {
        Log.Error("int value does not exist:" + key);
        return 0;
    }

    public string GetSnapshotStringValue(string key)
    {
        Log.Error("string value does not exist:" + key);
        return "";
    }

    static void logMissed(string key) => Log.Warning("Cloud database not connected; kept in the cache only: " + key);
}
