/*
 * Moves settings and per-player progress key by key through PlayerPrefBridge, with MigrateType
 * choosing source and destination. MigrateSettings is the entry: inside one store batch it carries
 * the shared settings, then calls migratePlayerSettings for each listed player. Some keys can only
 * be built from other stored data, namely day records from the day list and own-course counts from
 * the course letters. Those lists are therefore read from the source copy before the keys holding
 * them are moved. isPlayerUsed keeps players without local data out of an upload.
 */
namespace QuillMoor.Progress;

// Carrying every synced key between the local store and the cloud copy: at sign-in (upload),
// after a newer cloud copy was downloaded, and at sign-out.
public sealed partial class SettingManager
{
    /// <summary>
    /// Built at each call because the sound key comes from the instance's param. A text setting
    /// missing here is not carried by MigrateSettings; LAYOUT_MODE_KEY and PEN_ONLY_MODE_KEY are
    /// such keys.
    /// </summary>
    string[] migratedTextSettings() =>
    [
        SETTING_INITIALIZED_KEY, LANGUAGE_KEY, PLAYER_KEY, param.SoundSettingKey, VOLUME_KEY, DIFFICULTY_KEY, EXTRUSION_AND_LEN_CHECK_KEY,
        NOTIFICATIONS_KEY, HINT_BUTTON_KEY, KANJI_SORTING_ORDER_KEY, BUSHU_DISPLAY_KEY, NUM_TRAINING_LETTERS_KEY,
    ];

    /// <summary>
    /// These go through MigrateInt, so a new key belongs in the list that matches the type it is
    /// stored as.
    /// </summary>
    static readonly string[] migratedIntRecords = [IS_SET_UP_KEY, CONTINUOUS_PLAY_DAYS_KEY, NOTIFICATION_HOUR_KEY, NOTIFICATION_MINUTE_KEY];

    /// <summary>Every step writes through one store transaction: a crash leaves either the old or the new copy, never half of each.</summary>
    public void MigrateSettings(MigrateType migrate_type, bool is_quick_mode)
    {
        var bridge = PlayerPrefBridge;
        if (is_quick_mode) bridge.SetQuickMode(true);
        try
        {
            store.Batch(() =>
            {
                foreach (var key in migratedTextSettings()) bridge.MigrateString(migrate_type, key);
                foreach (var key in migratedIntRecords) bridge.MigrateInt(migrate_type, key);
                // The players come from the setting list, not from stored data, so having just
                // moved PLAYER_KEY does not change who is visited.
                foreach (var player in getAllPlayerKeys()) migratePlayerSettings(player, migrate_type);
            });
        }
        finally
        {
            // Runs even when a step throws, so the bridge is not left in quick mode.
            if (is_quick_mode) bridge.SetQuickMode(false);
        }
        // Reached only when the batch succeeded; it makes the card viewer reload records that may
        // have been replaced.
        IsCardRecordRelatedDataUpdated = true;
    }

    /// <summary>
    /// Opens no batch of its own: the all-or-nothing guarantee comes from the one in
    /// MigrateSettings.
    /// </summary>
    internal void migratePlayerSettings(string player, MigrateType migrate_type)
    {
        // Only an upload skips unused players: if P_1 alone has local keys, nothing is written to
        // the cloud for P_2. Other directions go on, since the plain local keys say nothing about
        // their source.
        if (migrate_type == MigrateType.LocalToCloud && !isPlayerUsed(player)) return;
        var bridge = PlayerPrefBridge;
        bridge.MigrateString(migrate_type, ProgressKeys.Name(player));
        bridge.MigrateInt(migrate_type, ProgressKeys.TotalStars(player));
        foreach (var grade in elementaryGrades())
        {
            foreach (var kanji in lettersOf(grade))
            {
                bridge.MigrateInt(migrate_type, ProgressKeys.Stars(player, kanji));
                bridge.MigrateInt(migrate_type, ProgressKeys.WeakScore(player, kanji));
            }
        }
        migrateWritingRecords(player, migrate_type);
        bridge.MigrateString(migrate_type, ProgressKeys.ActivePenType(player));
        bridge.MigrateString(migrate_type, ProgressKeys.PenDialogUsed(player));

        // The own-course letters are read from the copy being carried, before its slot keys move,
        // so the cleared counts carried belong to this player's own courses.
        var ownCourses = elementaryGrades().ToDictionary(g => g, g => myCourseLettersInSource(player, g, migrate_type));
        foreach (var grade in elementaryGrades())
        {
            foreach (var n in myCourseSlots())
            {
                bridge.MigrateInt(migrate_type, ProgressKeys.MyCourseUsed(player, grade, n));
                bridge.MigrateString(migrate_type, ProgressKeys.MyCourseLetters(player, grade, n));
            }
        }
        // Cleared counts are keyed by the course's letters, not its slot number, hence the need
        // for the letters gathered above.
        foreach (var grade in elementaryGrades())
            foreach (var letters in ownCourses[grade])
                bridge.MigrateInt(migrate_type, ProgressKeys.CourseClearedCount(player, new CourseParam(SchoolCategory.Elementary, grade, CourseTypes.MY_COURSE, letters, 0, 0)));
        // FixedCourses gives no courses until a catalogue is assigned, so it must be set before
        // migrating for these counts to move.
        foreach (var grade in elementaryGrades())
            foreach (var course in FixedCourses(grade))
                bridge.MigrateInt(migrate_type, ProgressKeys.CourseClearedCount(player, new CourseParam(SchoolCategory.Elementary, grade, CourseTypes.NORMAL, course.Letters, 0, 0)));
    }

    /// <summary>
    /// The day list is read from the copy being carried, so the day records carried are the ones it
    /// names; a download also replaces the days the copy it overwrites names, so none is left behind.
    /// </summary>
    void migrateWritingRecords(string player, MigrateType migrate_type)
    {
        var bridge = PlayerPrefBridge;
        var db = bridge.Cloud.Database;
        var daysKey = ProgressKeys.RecordedDays(player);
        // With a snapshot naming 20240502,20240503 and an overwritten list naming
        // 20240501,20240502, a download visits 02, 03 and 01, each once. The order is harmless:
        // the result only drives the loop below, while the stored list moves as text.
        var days = migrate_type switch
        {
            MigrateType.LocalToCloud => parseDays(store.GetString(daysKey)),
            MigrateType.LocalCacheToTrash => parseDays(store.GetString(CloudCache.CacheKey(daysKey))),
            _ => parseDays(db.DoesSnapshotValueExist(daysKey) ? db.GetSnapshotStringValue(daysKey) : "")
                .Union(parseDays(store.GetString(migrate_type == MigrateType.CloudToLocal ? daysKey : CloudCache.CacheKey(daysKey)))).ToList(),
        };
        // Must follow the reads above: a download replaces this list, and with it the names of the
        // days being overwritten.
        bridge.MigrateString(migrate_type, daysKey);
        foreach (var day in days)
        {
            bridge.MigrateInt(migrate_type, ProgressKeys.DayStars(player, day));
            bridge.MigrateInt(migrate_type, ProgressKeys.DayLetters(player, day));
            bridge.MigrateInt(migrate_type, ProgressKeys.DayWritingMilliseconds(player, day));
            bridge.MigrateString(migrate_type, ProgressKeys.DayMistakes(player, day));
        }
        bridge.MigrateInt(migrate_type, ProgressKeys.StreakDays(player));
        bridge.MigrateInt(migrate_type, ProgressKeys.StreakLastDay(player));
        bridge.MigrateInt(migrate_type, ProgressKeys.DailyGoal(player));
    }

    /// <summary>Letters of the player's used slots in the copy the migration reads from.</summary>
    List<string> myCourseLettersInSource(string player, Grade grade, MigrateType migrate_type)
    {
        var db = PlayerPrefBridge.Cloud.Database;
        var letters = new List<string>();
        foreach (var n in myCourseSlots())
        {
            var usedKey = ProgressKeys.MyCourseUsed(player, grade, n);
            var lettersKey = ProgressKeys.MyCourseLetters(player, grade, n);
            switch (migrate_type)
            {
                case MigrateType.LocalToCloud:
                    // Only 1 means used. DeleteMyCourse leaves 0 with empty letters, so a deleted
                    // course adds nothing here, though its slot keys are still migrated.
                    if (store.GetInt(usedKey) == 1) letters.Add(store.GetString(lettersKey));
                    break;
                case MigrateType.LocalCacheToTrash:
                    // The cached cloud copy lives in the same store, under keys derived by
                    // CacheKey.
                    if (store.GetInt(CloudCache.CacheKey(usedKey)) == 1) letters.Add(store.GetString(CloudCache.CacheKey(lettersKey)));
                    break;
                // Both downloads read the same snapshot and differ only in where the values go.
                case MigrateType.CloudToLocal or MigrateType.CloudToLocalCache:
                    if (db.DoesSnapshotValueExist(usedKey) && db.GetSnapshotIntValue(usedKey) == 1)
                        letters.Add(db.DoesSnapshotValueExist(lettersKey) ? db.GetSnapshotStringValue(lettersKey) : "");
                    break;
            }
        }
        return letters;
    }

    /// <summary>Whether the player left anything in the plain local keys.</summary>
    internal bool isPlayerUsed(string player)
    {
        // Tests that keys exist, not their values, so a stored 0 counts as use. Day records and
        // the streak need no test of their own: the methods writing them call touchDay in the same
        // batch, which ensures RecordedDays is there.
        if (store.HasKey(ProgressKeys.Name(player)) || store.HasKey(ProgressKeys.TotalStars(player)) ||
            store.HasKey(ProgressKeys.ActivePenType(player)) || store.HasKey(ProgressKeys.PenDialogUsed(player)) ||
            store.HasKey(ProgressKeys.RecordedDays(player)) || store.HasKey(ProgressKeys.DailyGoal(player)))
            return true;
        foreach (var grade in elementaryGrades())
        {
            foreach (var kanji in lettersOf(grade))
                if (store.HasKey(ProgressKeys.Stars(player, kanji)) || store.HasKey(ProgressKeys.WeakScore(player, kanji))) return true;
            // A deleted course still counts, because deletion stores 0 under this key instead of
            // removing it.
            foreach (var n in myCourseSlots())
                if (store.HasKey(ProgressKeys.MyCourseUsed(player, grade, n))) return true;
        }
        return false;
    }
}
