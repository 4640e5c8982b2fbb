namespace QuillMoor.Progress;

/// <summary>State of the link to the study-time service.</summary>
public enum ExtAppSyncState { NotSynced = 0, Syncing = 1, Synced = 2 }
