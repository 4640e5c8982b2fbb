using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.Services;

public sealed record StopSynchronizationRequestModel(string userKey);
public sealed record AddStudyRecordRequestModel(string category, int time, string userKey);
public sealed record StudyCastApiOkResponseModel(bool success, string message);
public sealed record StudyCastApiNgResponseModel(bool success, int code, string message);

/// <summary>
/// The link to the study-time service: its state, the time studied while linked (paused while the
/// game is in the background) and the two calls to its API, each sent with the game's bearer key.
/// HTTP exchanges run on worker tasks; their handlers run on the main thread when a frame sees
/// them finished.
/// </summary>
public sealed class StudyCastManager : SceneObject
{
    public const string STUDY_CATEGORY = "japanese";
    public const int NOT_CONNECTED_ERROR_CODE = 253;

    public static StudyCastManager? Instance { get; set; }

    readonly SettingManager settings;
    readonly IClock clock;
    readonly HttpClient http;
    readonly IUrlOpener urls;
    readonly Action<string> showMessage;
    readonly List<(Task<(bool Failed, string Text)> Exchange, Action<string>? Ok, Action<string>? Fail, Action? Finished)> running = new();

    readonly string syncStartUrl;
    readonly string syncApiUrl;
    readonly string timeApiUrl;
    readonly string apiKey;
    string userKey = "";
    DateTime studyStartTime;
    bool isRecording;
    int studyIimeInSeconds;

    /// <param name="showMessage">Shows a message to the player, given as a text already looked up.</param>
    public StudyCastManager(SettingManager settings, StudyCastEndpoints endpoints, IClock clock, HttpClient http, IUrlOpener urls, Action<string> showMessage)
        : base(nameof(StudyCastManager))
    {
        this.settings = settings;
        this.clock = clock;
        this.http = http;
        this.urls = urls;
        this.showMessage = showMessage;
        syncStartUrl = endpoints.SyncStartUrl;
        syncApiUrl = endpoints.SyncApiUrl;
        timeApiUrl = endpoints.TimeApiUrl;
        apiKey = endpoints.ApiKey;
        IsConfigured = endpoints.IsConfigured;
        // A link attempt that never came back does not survive a restart.
        if (settings.GetStudyCastSyncState() == ExtAppSyncState.Syncing) settings.SetStudyCastSyncState(ExtAppSyncState.NotSynced);
    }

    /// <summary>False when the deployment names no study-time service: its button stays hidden.</summary>
    public bool IsConfigured { get; }
    public bool IsRecording => isRecording;
    public int RecordedSeconds => studyIimeInSeconds;
    public string UserKey => userKey;

    public void SetUserKey(string user_key) => userKey = user_key;

    public bool IsReadyToSynchronize() => userKey.Length > 0 && settings.GetStudyCastSyncState() == ExtAppSyncState.Synced;

    public void StartSynchronization()
    {
        settings.SetStudyCastSyncState(ExtAppSyncState.Syncing);
        urls.Open(syncStartUrl);
    }

    public void StopSynchronization(Action? on_sync_finished_handler) =>
        requestAsync(syncApiUrl, JsonSerializer.Serialize(new StopSynchronizationRequestModel(userKey)), HttpMethod.Patch,
            OnUnsyncSucceeded, OnUnsyncFailed, on_sync_finished_handler);

    public void OnSyncSucceeded()
    {
        settings.SetStudyCastSyncState(ExtAppSyncState.Synced);
        showMessage(MenuStringManager.Instance.GetString("SYNC_SUCCEEDED"));
    }

    public void OnSyncFailed() => showMessage(MenuStringManager.Instance.GetString("SYNC_FAILED"));

    public void OnUnsyncSucceeded(string message)
    {
        settings.SetStudyCastSyncState(ExtAppSyncState.NotSynced);
        FirebaseStorageManager.Instance?.DeleteStudyCastUserKey(null, null);
        showMessage(MenuStringManager.Instance.GetString("UNSYNC_SUCCEEDED"));
    }

    public void OnUnsyncFailed(string error_code)
    {
        settings.SetStudyCastSyncState(ExtAppSyncState.NotSynced);
        showMessage(withCode("UNSYNC_FAILED", error_code));
    }

    public void OnRecordingFailed(string error_code) => showMessage(withCode("STUDY_TIME_SEND_FAILED", error_code));

    /// <summary>A failure's text and, on a line of its own, the service's code for its helpdesk; none when the answer gave no code.</summary>
    static string withCode(string key, string error_code)
    {
        var menu = MenuStringManager.Instance;
        return menu.GetString(key) + (error_code.Length > 0 ? menu.GetString("ERROR_CODE") + error_code : "");
    }

    public void StartRecordingIfSynched()
    {
        if (!IsReadyToSynchronize()) return;
        isRecording = true;
        studyStartTime = clock.Now;
        studyIimeInSeconds = 0;
    }

    public void PauseRecording()
    {
        if (isRecording) studyIimeInSeconds += wholeSecondsSinceStart();
    }

    public void ResumeRecording()
    {
        if (isRecording) studyStartTime = clock.Now;
    }

    /// <summary>The platform's background (true) and foreground (false): time away is not counted.</summary>
    public void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus) PauseRecording();
        else ResumeRecording();
    }

    public void StopRecordingAndSendResultIfSynced()
    {
        if (!IsReadyToSynchronize() || !isRecording) return;
        isRecording = false;
        studyIimeInSeconds += wholeSecondsSinceStart();
        var body = JsonSerializer.Serialize(new AddStudyRecordRequestModel(STUDY_CATEGORY, studyIimeInSeconds, userKey));
        // Reset now, not on success: a failed report loses its time rather than counting it twice.
        studyIimeInSeconds = 0;
        requestAsync(timeApiUrl, body, HttpMethod.Post, null, OnRecordingFailed, null);
    }

    int wholeSecondsSinceStart() => (int)Math.Max(0, Math.Floor((clock.Now - studyStartTime).TotalSeconds));

    /// <summary>One exchange with the service. Failures give the service's own code, or 253 without an answer.</summary>
    public void requestAsync(string api_url, string send_body, HttpMethod method, Action<string>? on_succeeded_handler, Action<string>? on_failed_handler, Action? on_finished_handler)
    {
        running.Add((exchange(api_url, send_body, method), on_succeeded_handler, on_failed_handler, on_finished_handler));
    }

    async Task<(bool Failed, string Text)> exchange(string url, string body, HttpMethod method)
    {
        try
        {
            using var request = new HttpRequestMessage(method, url) { Content = new StringContent(body, Encoding.UTF8) };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", apiKey);
            using var response = await http.SendAsync(request).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            return (!response.IsSuccessStatusCode, text);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
        {
            Log.Warning($"Study-time service not reached: {e.Message}");
            return (true, "");
        }
    }

    protected override void OnUpdate()
    {
        for (var i = 0; i < running.Count; i++)
        {
            var (task, ok, fail, finished) = running[i];
            if (!task.IsCompleted) continue;
            running.RemoveAt(i--);
            var (failed, text) = task.Result;
            if (failed) fail?.Invoke(errorCode(text));
            else if (parse<StudyCastApiOkResponseModel>(text) != null) ok?.Invoke(text);
            finished?.Invoke();
        }
    }

    static string errorCode(string text)
    {
        if (text.Length == 0) return NOT_CONNECTED_ERROR_CODE.ToString(CultureInfo.InvariantCulture);
        return parse<StudyCastApiNgResponseModel>(text) is { } ng ? ng.code.ToString(CultureInfo.InvariantCulture) : "";
    }

    static T? parse<T>(string text) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text);
        }
        catch (JsonException)
        {
            Log.Warning($"Study-time service answer not understood: {(text.Length > 200 ? text[..200] : text)}");
            return null;
        }
    }
}
