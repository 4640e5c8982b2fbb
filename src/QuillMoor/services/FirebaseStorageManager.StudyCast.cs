using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.Services;

public enum CloudIdType { StudyCast = 0 }

/// <summary>
/// The study-time user key, kept as "IDs/&lt;uid&gt;/study_cast_id.txt" in cloud storage so that a
/// link survives a new computer: fetched again at start while linked, removed on unlink.
/// </summary>
public sealed partial class FirebaseStorageManager
{
    public const int MAX_STUDYCAST_DOWNLOAD_TRIAL_COUNT = 5;
    public const string STUDY_CAST_ID_FILE_NAME = "study_cast_id.txt";
    const float DownloadRetrySeconds = 3f;

    string idFolderName = "IDs";
    int studyCastDownLoadStartWaitCount;
    int studyCastDowloadTrialCount;

    void initStudyCast()
    {
        idFolderName = ParamTable.Instance.IsReleaseMode ? "IDs" : "IDs_STAGE";
        if (SettingManager.Instance.GetStudyCastSyncState() == ExtAppSyncState.Synced)
            Schedule(nameof(syncStudyCastIdAfterAuthed), 0.2f, syncStudyCastIdAfterAuthed);
    }

    /// <summary>Waits for the sign-in (0.2 s at a time, then every 5 s; it never gives up) and fetches the key.</summary>
    public void syncStudyCastIdAfterAuthed()
    {
        if (FirebaseAuthManager.Instance?.IsSignedIn() == true)
        {
            studyCastDowloadTrialCount = 0;
            downloadStudyCastUserKey();
            return;
        }
        var wait = studyCastDownLoadStartWaitCount < MAX_WAIT_COUNT ? 0.2f : 5f;
        studyCastDownLoadStartWaitCount++;
        Schedule(nameof(syncStudyCastIdAfterAuthed), wait, syncStudyCastIdAfterAuthed);
    }

    public void downloadStudyCastUserKey() => DownloadStudyCastUserKey(CloudIdType.StudyCast, OnStudyCastKeyDownloadSucceeded, OnStudyCastKeyDownloadFailed);

    public void OnStudyCastKeyDownloadSucceeded(string downloaded_key)
    {
        StudyCastManager.Instance?.SetUserKey(downloaded_key.Trim());
        Log.Info("Study-time key fetched from the cloud");
    }

    /// <summary>Tried again every 3 s, six more times at most, then dropped without a word.</summary>
    public void OnStudyCastKeyDownloadFailed(string message)
    {
        if (studyCastDowloadTrialCount > MAX_STUDYCAST_DOWNLOAD_TRIAL_COUNT) return;
        studyCastDowloadTrialCount++;
        Schedule(nameof(downloadStudyCastUserKey), DownloadRetrySeconds, downloadStudyCastUserKey);
    }

    public string GetFilePath(CloudIdType id_type) => GetUid() + "/" + STUDY_CAST_ID_FILE_NAME;

    string studyCastKeyPath() => idFolderName + "/" + GetFilePath(CloudIdType.StudyCast);

    public void UploadStudyCastUserKey(string key, Action<string>? ok, Action<string>? fail) => uploadFile(studyCastKeyPath(), key, ok, fail);

    public void DownloadStudyCastUserKey(CloudIdType id_type, Action<string>? ok, Action<string>? fail) => downloadFile(studyCastKeyPath(), ok, fail);

    /// <summary>The key is removed from cloud storage on unlink, so that an unlinked account keeps no key.</summary>
    public void DeleteStudyCastUserKey(Action<string>? ok, Action<string>? fail) => deleteFile(studyCastKeyPath(), ok, fail);
}
