/*
 * Feeds PenManager and YomiganaManager tables whose lists, entries or fields are null and checks
 * that the good entries still answer. Each test case writes its JSON through with into its own
 * temporary folder, hands the returned loader to the manager, and Dispose deletes the folder
 * afterwards.
 */
using QuillMoor.Engine;
using QuillMoor.Ink;
using QuillMoor.Play;
using QuillMoor.Progress;

namespace QuillMoor.Tests.Questions;

/// <summary>The pen list and the reading table with null lists, entries or fields: logged, skipped, and the game goes on.</summary>
public sealed class NullEntryTableTests : IDisposable
{
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("qm-null-tables-");

    public void Dispose() => root.Delete(recursive: true);

    /// <summary>
    /// The name is a resource name without its extension and may contain a folder, as in
    /// "Common/pen_types", so that folder is created first.
    /// </summary>
    ResourceLoader with(string name, string json)
    {
        var path = Path.Combine(root.FullName, name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return new ResourceLoader(root.FullName);
    }

    /// <summary>
    /// The number is how many pens survive. A null entry and a pen without a Type are dropped; a
    /// null Icon does not cost a pen its place.
    /// </summary>
    [Theory]
    [InlineData("{\"PenTypeEntries\": null}", 0)]
    [InlineData("{\"PenTypeEntries\": [null, {\"Type\": \"DefaultPen\", \"Price\": 0}]}", 1)]
    [InlineData("{\"PenTypeEntries\": [{\"Type\": null, \"Price\": 5}, {\"Icon\": null, \"Type\": \"DefaultPen\"}]}", 1)]
    public void A_pen_list_with_nulls_keeps_its_good_pens(string json, int pens)
    {
        // The settings load from the default resources; only the pen list comes from the temporary
        // folder.
        var settings = new SettingManager(new MemoryPreferencesStore(), new FixedClock(new DateTime(2026, 1, 1)), ResourceLoader.Default, new ParamTable(), Language.Jp);
        using var log = new LogCapture();
        var manager = new PenManager(settings, with("Common/pen_types", json));
        Assert.Equal(pens, manager.GetPenTypeList().Count);
        // Holds even for the row with 0 pens: the active pen falls back to the default type and
        // still has a texture.
        Assert.Equal(PenManager.DEFAULT_PEN_TYPE_NAME, manager.GetActivePenType().Type);
        Assert.NotNull(manager.GetActivePenTextureTemplate());
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// "-" is the answer for no reading. In the second row null and empty readings are skipped
    /// until "やま" is reached.
    /// </summary>
    [Theory]
    [InlineData("{\"LetterYomiganaEntries\": null}", "-")]
    [InlineData("{\"LetterYomiganaEntries\": [null, {\"Letter\": null}, {\"Letter\": \"山\", \"YomiEntries\": [null, {\"type\": 1, \"cat\": 0, \"yomi\": null}, {\"type\": 1, \"cat\": 0, \"yomi\": \"\"}, {\"type\": 1, \"cat\": 0, \"yomi\": \"やま\"}]}]}", "やま")]
    [InlineData("{\"LetterYomiganaEntries\": [{\"Letter\": \"山\", \"YomiEntries\": null}]}", "-")]
    public void A_reading_table_with_nulls_answers_from_its_good_entries(string json, string kun)
    {
        using var log = new LogCapture();
        var readings = new YomiganaManager(with(YomiganaManager.TableResource, json));
        Assert.Equal(kun, readings.GetYomi("山", YomiganaType.KunYomi));
        // 川 is in none of the tables, so a missing letter must also give "-" and not fail.
        Assert.Equal("-", readings.GetYomi("川", YomiganaType.OnYomi));
    }
}
