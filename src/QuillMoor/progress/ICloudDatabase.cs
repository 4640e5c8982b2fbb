namespace QuillMoor.Progress;

/// <summary>
/// The user's node of the cloud database as the preferences bridge sees it: fire-and-forget writes
/// and look-ups in the last downloaded user-data snapshot. Writes made while nobody is signed in
/// are the implementation's to log and drop.
/// </summary>
public interface ICloudDatabase
{
    void WriteInt(string key, int value);
    void WriteString(string key, string value);
    void Delete(string key);
    bool DoesSnapshotValueExist(string key);
    int GetSnapshotIntValue(string key);
    string GetSnapshotStringValue(string key);
}
