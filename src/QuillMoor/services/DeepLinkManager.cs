using QuillMoor.Engine;

namespace QuillMoor.Services;

/// <summary>
/// Links that reach the game (its start, or a second start handed over): a study-time user key
/// is kept in the cloud once the game has started and signed in, then the link counts as made; a
/// reminder link opens the course the reminder suggested. Links are validated before anything
/// reads them; the rest are logged and ignored.
/// </summary>
public sealed class DeepLinkManager : SceneObject
{
    public const int MAX_KEY_PROCESS_WAIT_COUNT = 50;

    public static DeepLinkManager? Instance { get; set; }

    readonly DeepLinkInbox inbox;
    readonly Func<bool> isReadyForKey;
    readonly Action<string, Action<string>, Action<string>> uploadUserKey;
    string userKey = "";
    int keyProcessWaitCount;

    /// <summary>Refreshes the study-time button and dialog after a link was made.</summary>
    public Action? OnSyncStateChanged;
    /// <summary>Takes the answer to a web sign-in (true when the link was one), before any other reading.</summary>
    public Func<string, bool>? SignInLinkHandler;

    /// <param name="isReadyForKey">True once the start-up has finished and the cloud account is signed in.</param>
    /// <param name="uploadUserKey">Keeps the key in cloud storage: (key, succeeded, failed).</param>
    public DeepLinkManager(DeepLinkInbox inbox, Func<bool> isReadyForKey, Action<string, Action<string>, Action<string>> uploadUserKey)
        : base(nameof(DeepLinkManager))
    {
        this.inbox = inbox;
        this.isReadyForKey = isReadyForKey;
        this.uploadUserKey = uploadUserKey;
    }

    protected override void OnStart() => inbox.Handler = onDeepLinkActivated;

    protected override void OnUpdate() => inbox.Poll();

    protected override void OnDestroyed()
    {
        if (inbox.Handler == onDeepLinkActivated) inbox.Handler = null;
    }

    public void onDeepLinkActivated(string url)
    {
        if (SignInLinkHandler?.Invoke(url) == true) return;
        userKey = "";
        if (DeepLink.Parse(url, out var refusal) is not { } link)
        {
            Log.Warning($"Link ignored ({refusal})");
            return;
        }
        switch (link.Name)
        {
            case DeepLink.StudyCastKey:
                userKey = link.Value;
                keyProcessWaitCount = 0;
                Schedule(nameof(processUserKeyWhenReady), 0.1f, processUserKeyWhenReady);
                break;
            case DeepLink.Reminder when NotificationManager.HasInstance:
                PlatformServices.Notifications.OpenedFrom(link.Value);
                NotificationManager.Instance.OnNotificationReceived();
                break;
        }
    }

    /// <summary>Waits (0.2 s at a time, 50 times at most) for the start-up and sign-in before keeping the key.</summary>
    public void processUserKeyWhenReady()
    {
        if (userKey.Length > 0 && isReadyForKey() && StudyCastManager.Instance is { } studyCast)
        {
            studyCast.SetUserKey(userKey);
            uploadUserKey(userKey, onStudyCastUserKeyUploadSucceeded, onStudyCastUserKeyUploadFailed);
            return;
        }
        retryLater();
    }

    void retryLater()
    {
        if (keyProcessWaitCount >= MAX_KEY_PROCESS_WAIT_COUNT)
        {
            StudyCastManager.Instance?.OnSyncFailed();
            return;
        }
        keyProcessWaitCount++;
        Schedule(nameof(processUserKeyWhenReady), 0.2f, processUserKeyWhenReady);
    }

    public void onStudyCastUserKeyUploadSucceeded(string result)
    {
        StudyCastManager.Instance?.OnSyncSucceeded();
        OnSyncStateChanged?.Invoke();
    }

    public void onStudyCastUserKeyUploadFailed(string result)
    {
        Log.Warning($"Study-time key not kept in the cloud: {result}");
        retryLater();
    }
}
