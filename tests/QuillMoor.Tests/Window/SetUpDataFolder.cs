using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.Tests.Window;

/// <summary>A data folder whose player has been through the first start and played today, so the game opens on the main panel with nothing in front.</summary>
static class SetUpDataFolder
{
    /// <summary>Writes the set-up player's store; returns it for more records, to be disposed before the game starts.</summary>
    public static SqlitePreferencesStore Seed(string dataDir)
    {
        var path = Path.Combine(dataDir, "data", "prefs.db");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var store = new SqlitePreferencesStore(path);
        var today = DateTime.Now;
        store.SetString("SETTING_INITIALIZED", "DONE");
        store.SetString("LANGUAGE", "ENGLISH");
        store.SetInt(SettingManager.IS_SET_UP_KEY, 1);
        store.SetInt(SettingManager.APP_START_COUNTER_KEY, 3);
        store.SetInt(SettingManager.FIRST_PLAYED_YEAR_KEY, today.Year);
        store.SetInt(SettingManager.FIRST_PLAYED_MONTH_KEY, today.Month);
        store.SetInt(SettingManager.FIRST_PLAYED_DAY_KEY, today.Day);
        store.SetInt(SettingManager.LAST_PLAYED_YEAR_KEY, today.Year);
        store.SetInt(SettingManager.LAST_PLAYED_MONTH_KEY, today.Month);
        store.SetInt(SettingManager.LAST_PLAYED_DAY_KEY, today.Day);
        return store;
    }
}
