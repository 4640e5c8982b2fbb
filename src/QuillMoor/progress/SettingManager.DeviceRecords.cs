/*
 * Reads and writes the records that belong to the device or account instead of one player. Values
 * go one of two ways: through PlayerPrefBridge, which picks the local key or the cloud copy on
 * each call, or straight to store, which keeps them on this device. Flags are integers where only
 * 1 means true, and stored enum numbers are checked before use. PlayDateTracker drives the start
 * counter, the play dates and the run of days, and the sign-in flag written here decides which way
 * the bridge goes.
 */
using QuillMoor.Engine;

namespace QuillMoor.Progress;

// Device-wide records: start counter, play dates, reminder time, sign-in state and the counters of
// the surrounding services. Synced ones go through the bridge; device ones never leave the device.
public sealed partial class SettingManager
{
    /// <summary>
    /// These texts are the names under which values are already saved; changing one makes the old
    /// value unreachable and the record reads as missing.
    /// </summary>
    public const string IS_SET_UP_KEY = "IS_SET_UP";
    public const string CONTINUOUS_PLAY_DAYS_KEY = "CONTINUOUS_PLAY_DAYS";
    public const string NOTIFICATION_HOUR_KEY = "NOTIFICATION_HOUR";
    public const string NOTIFICATION_MINUTE_KEY = "NOTIFICATION_MINUTE";
    public const string APP_START_COUNTER_KEY = "APP_START_COUNTER";
    public const string FIRST_PLAYED_YEAR_KEY = "FIRST_PLAYED_YEAR";
    public const string FIRST_PLAYED_MONTH_KEY = "FIRST_PLAYED_MONTH";
    public const string FIRST_PLAYED_DAY_KEY = "FIRST_PLAYED_DAY";
    public const string LAST_PLAYED_YEAR_KEY = "LAST_PLAYED_YEAR";
    public const string LAST_PLAYED_MONTH_KEY = "LAST_PLAYED_MONTH";
    public const string LAST_PLAYED_DAY_KEY = "LAST_PLAYED_DAY";
    public const string NOTIFICATION_SENT_KEY = "NOTIFICATION_SENT";
    public const string NO_MORE_REVIEW_SUGGEST_FLAG_KEY = "NO_MORE_REVIEW_SUGGEST_FLAG_201109";
    public const string REVIEW_SUGGEST_COUNTER_KEY = "REVIEW_SUGGEST_COUNTER";
    public const string NO_MORE_OTHER_APP_SUGGEST_FLAG_KEY = "NO_MORE_OTHER_APP_SUGGEST_FLAG_211125";
    public const string APP_OPEN_AD_INI_DELAY_KEY = "APP_OPEN_AD_INI_DELAY";
    public const string APP_OPEN_AD_INTERVAL_KEY = "APP_OPEN_AD_INTERVAL";
    public const string COURSE_CLEARED_D_OPENED_COUNTER_KEY = "COURSE_CLEARED_D_OPENED_COUNTER";
    public const string INTERSTITIAL_AD_INTERVAL_KEY = "INTERSTITIAL_AD_INTERVAL";
    public const string STUDY_CAST_SYNC_STATE_KEY = "STUDY_CAST_SYNC_STATE";
    public const string TRACK_AUTH_STATE_KEY = "TRACK_AUTH_STATE";
    /// <summary>
    /// Taken from the bridge so both sides use the same key: the bridge reads it to choose between
    /// local and cloud storage.
    /// </summary>
    public const string SIGN_IN_W_ID_KEY = PlayerPrefBridge.SIGN_IN_W_ID_KEY;
    public const string SIGN_IN_TYPE_KEY = "SIGN_IN_TYPE";
    public const string LAST_DISP_SUFFIX = "_LAST_DISP";

    /// <summary>
    /// Initial delay first, then interval, in the order GetAppOpenAdFrequency passes them.
    /// </summary>
    static readonly AdFrequency defaultAppOpenAdFrequency = new(2, 3);
    const int defaultInterstitialAdInterval = 4;

    /// <summary>
    /// Goes through the bridge, so the answer can change when the player signs in or out.
    /// </summary>
    public bool GetIsSetUpFlag() => PlayerPrefBridge.GetInt(IS_SET_UP_KEY) == 1;
    public void SetIsSetUpFlag(bool done) => PlayerPrefBridge.SetInt(IS_SET_UP_KEY, done ? 1 : 0);

    /// <summary>
    /// PlayDateTracker takes 0 as the very first start and dates the first play then, so it reads
    /// this before incrementing.
    /// </summary>
    public int GetAppStartCounter() => store.GetInt(APP_START_COUNTER_KEY);
    /// <summary>
    /// UpdateInt reads, changes and writes in one step, so two increments close together both
    /// count; a separate get and set could lose one.
    /// </summary>
    public void IncrementAppStartCounter() => store.UpdateInt(APP_START_COUNTER_KEY, n => n + 1);

    public int GetReviewSuggestCounter() => store.GetInt(REVIEW_SUGGEST_COUNTER_KEY);
    public void IncrementReviewSuggestCounter() => store.UpdateInt(REVIEW_SUGGEST_COUNTER_KEY, n => n + 1);

    public bool GetNoMoreReviewSuggestFlag() => store.GetInt(NO_MORE_REVIEW_SUGGEST_FLAG_KEY) == 1;
    public void SetNoMoreReviewSuggestFlag(bool flag) => store.SetInt(NO_MORE_REVIEW_SUGGEST_FLAG_KEY, flag ? 1 : 0);

    public bool GetNoMoreOtherAppSuggestFlag() => store.GetInt(NO_MORE_OTHER_APP_SUGGEST_FLAG_KEY) == 1;
    public void SetNoMoreOtherAppSuggestFlag(bool flag) => store.SetInt(NO_MORE_OTHER_APP_SUGGEST_FLAG_KEY, flag ? 1 : 0);

    /// <summary>
    /// Year, month and day are separate keys. PlayDateTracker reads all three before storing today,
    /// otherwise the previous play date would be gone before the daily check compares it.
    /// </summary>
    public int GetLastPlayedYear() => store.GetInt(LAST_PLAYED_YEAR_KEY);
    public void SetLastPlayedYear(int year) => store.SetInt(LAST_PLAYED_YEAR_KEY, year);
    public int GetLastPlayedMonth() => store.GetInt(LAST_PLAYED_MONTH_KEY);
    public void SetLastPlayedMonth(int month) => store.SetInt(LAST_PLAYED_MONTH_KEY, month);
    public int GetLastPlayedDay() => store.GetInt(LAST_PLAYED_DAY_KEY);
    public void SetLastPlayedDay(int day) => store.SetInt(LAST_PLAYED_DAY_KEY, day);

    /// <summary>
    /// Year 0 means no first play is stored; PlayDateTracker then dates it at the next start and
    /// reports 0 days since.
    /// </summary>
    public int GetFirstPlayedYear() => store.GetInt(FIRST_PLAYED_YEAR_KEY);
    public void SetFirstPlayedYear(int year) => store.SetInt(FIRST_PLAYED_YEAR_KEY, year);
    public int GetFirstPlayedMonth() => store.GetInt(FIRST_PLAYED_MONTH_KEY);
    public void SetFirstPlayedMonth(int month) => store.SetInt(FIRST_PLAYED_MONTH_KEY, month);
    public int GetFirstPlayedDay() => store.GetInt(FIRST_PLAYED_DAY_KEY);
    public void SetFirstPlayedDay(int day) => store.SetInt(FIRST_PLAYED_DAY_KEY, day);

    /// <summary>
    /// Synced through the bridge, while the last play date it is counted with stays on the device.
    /// The daily check adds 1 after a play yesterday and otherwise restarts at 1.
    /// </summary>
    public int GetContinuousPlayDays() => PlayerPrefBridge.GetInt(CONTINUOUS_PLAY_DAYS_KEY);
    public void SetContinuousPlayDays(int days) => PlayerPrefBridge.SetInt(CONTINUOUS_PLAY_DAYS_KEY, days);

    public bool GetNotificationSentFlag() => store.GetInt(NOTIFICATION_SENT_KEY) == 1;
    public void SetNotificationSentFlag(bool sent) => store.SetInt(NOTIFICATION_SENT_KEY, sent ? 1 : 0);

    /// <summary>
    /// Hour and minute are synced as two separate keys, so a change of time takes two calls.
    /// </summary>
    public int GetNotificationHour() => PlayerPrefBridge.GetInt(NOTIFICATION_HOUR_KEY);
    public void SetNotificationHour(int hour) => PlayerPrefBridge.SetInt(NOTIFICATION_HOUR_KEY, hour);
    public int GetNotificationMinute() => PlayerPrefBridge.GetInt(NOTIFICATION_MINUTE_KEY);
    public void SetNotificationMinute(int minute) => PlayerPrefBridge.SetInt(NOTIFICATION_MINUTE_KEY, minute);

    /// <summary>Both halves come from the remote configuration together; one without the other reads as the defaults.</summary>
    public AdFrequency GetAppOpenAdFrequency() =>
        store.HasInt(APP_OPEN_AD_INI_DELAY_KEY) && store.HasInt(APP_OPEN_AD_INTERVAL_KEY)
            ? new AdFrequency(store.GetInt(APP_OPEN_AD_INI_DELAY_KEY), store.GetInt(APP_OPEN_AD_INTERVAL_KEY))
            : defaultAppOpenAdFrequency;

    /// <summary>
    /// Both values are written in one batch because the getter uses them only as a pair and falls
    /// back to the defaults when either is missing.
    /// </summary>
    public void SetAppOpenAdFrequency(AdFrequency frequency) => store.Batch(() =>
    {
        store.SetInt(APP_OPEN_AD_INI_DELAY_KEY, frequency.InitialDateDelay);
        store.SetInt(APP_OPEN_AD_INTERVAL_KEY, frequency.DateInterval);
    });

    public int GetInterstitialFireCounter() => store.GetInt(COURSE_CLEARED_D_OPENED_COUNTER_KEY);
    public void IncrementInterstitialFireCounter() => store.UpdateInt(COURSE_CLEARED_D_OPENED_COUNTER_KEY, n => n + 1);
    /// <summary>
    /// Stores 0 instead of deleting the key, so counting starts over from there.
    /// </summary>
    public void ClearInterstitialFireCounter() => store.SetInt(COURSE_CLEARED_D_OPENED_COUNTER_KEY, 0);

    /// <summary>
    /// HasInt separates a stored 0, which is returned as it is, from a missing value, which gives
    /// the default of 4.
    /// </summary>
    public int GetInterstitialAdInterval() =>
        store.HasInt(INTERSTITIAL_AD_INTERVAL_KEY) ? store.GetInt(INTERSTITIAL_AD_INTERVAL_KEY) : defaultInterstitialAdInterval;
    public void SetInterstitialAdInterval(int interval) => store.SetInt(INTERSTITIAL_AD_INTERVAL_KEY, interval);

    public ExtAppSyncState GetStudyCastSyncState()
    {
        var stored = store.GetInt(STUDY_CAST_SYNC_STATE_KEY);
        // A stored number that matches no defined state reads as NotSynced instead of passing an
        // undefined enum value to callers. The stored number itself stays unchanged.
        var state = Enum.IsDefined((ExtAppSyncState)stored) ? (ExtAppSyncState)stored : ExtAppSyncState.NotSynced;
        Log.Info("GetStudyCastSyncState:" + state);
        return state;
    }

    /// <summary>
    /// Saved as the enum's number, so renumbering the members would change the meaning of values
    /// already stored.
    /// </summary>
    public void SetStudyCastSyncState(ExtAppSyncState state) => store.SetInt(STUDY_CAST_SYNC_STATE_KEY, (int)state);

    public bool GetAdTrackingAuthState() => store.GetInt(TRACK_AUTH_STATE_KEY) == 1;
    public void SetAdTrackingAuthState(bool authorized) => store.SetInt(TRACK_AUTH_STATE_KEY, authorized ? 1 : 0);

    public SignInWithIdType GetSignedInWithIdType()
    {
        var stored = store.GetInt(SIGN_IN_TYPE_KEY);
        // An undefined number reads as None, by the same check as the sync state above.
        return Enum.IsDefined((SignInWithIdType)stored) ? (SignInWithIdType)stored : SignInWithIdType.None;
    }

    public void SetSignedInWithIdType(SignInWithIdType type) => store.SetInt(SIGN_IN_TYPE_KEY, (int)type);

    /// <summary>
    /// Read from store and not through the bridge, because this flag is what the bridge uses to
    /// choose its route. It does not reflect IsForceUseCloudStorageMode, which can send data to the
    /// cloud copy while this is false.
    /// </summary>
    public bool GetIsSignedInWithId() => store.GetInt(SIGN_IN_W_ID_KEY) == 1;
    /// <summary>
    /// Takes effect on the bridge's next call, since the route is decided anew each time. This only
    /// flips the flag; values are carried between the copies by the bridge's migrate methods.
    /// </summary>
    public void SetIsSignedInWithId(bool signedIn) => store.SetInt(SIGN_IN_W_ID_KEY, signedIn ? 1 : 0);

    /// <summary>Seconds from 1970-01-01 00:00 counted on the local clock, as the question chooser compares them.</summary>
    public void SetLastDisplayedTimeToNow(string image_name) =>
        store.SetInt(image_name + LAST_DISP_SUFFIX, (int)(clock.Now - DateTime.UnixEpoch).TotalSeconds);

    /// <summary>
    /// Local-clock seconds, not UTC: local midnight at the start of 2 January 1970 would be 86400
    /// in any time zone. Compare it only with times counted the same way, or the result is off by
    /// the zone's offset.
    /// </summary>
    public int GetLastDisplayedTime(string image_name) => store.GetInt(image_name + LAST_DISP_SUFFIX);
}
