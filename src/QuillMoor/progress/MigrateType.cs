namespace QuillMoor.Progress;

/// <summary>Which way one key is carried between the plain local keys, the cloud cache and the cloud snapshot.</summary>
public enum MigrateType { CloudToLocal = 0, CloudToLocalCache = 1, LocalCacheToTrash = 2, LocalToCloud = 3 }
