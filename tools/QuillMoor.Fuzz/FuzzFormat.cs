/*
 * Pairs resource formats with the checks that judge how a damaged file was handled. All builds the
 * list from the real resources; for one entry, Seed gives the unbroken bytes, Mutator turns them
 * into a source of broken variants, and Read takes a loader and judges what the managers built on
 * it hand out. The readers here build new managers on each call and keep their settings in memory.
 * They catch no exceptions, so a throw reaches the caller as such, apart from the returned
 * description.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using QuillMoor.Engine;
using QuillMoor.Ink;
using QuillMoor.Play;
using QuillMoor.Progress;
using QuillMoor.Stroke;

namespace QuillMoor.Fuzz;

/// <summary>How a format's files are broken.</summary>
public enum SeedKind { Json, Svg, Binary }

/// <summary>
/// One resource format under test: the file that is broken (its seed is the real file, cut to a
/// few entries where it is large), the other files its reader needs, and the reader run the way
/// the game runs it. The reader returns null when all went well (a refusal with a logged error
/// included) and a description when it accepted something the game cannot use: a wrong success.
/// </summary>
public sealed partial record FuzzFormat(string Name, string File, string[] Companions, int KeepEntries, Func<ResourceLoader, string?> Read, SeedKind Kind = SeedKind.Json)
{
    /// <summary>
    /// Used both to pick the files in All and to ask for the letter in ReadLetter, so the two stay
    /// in step.
    /// </summary>
    const string letter = "川";
    /// <summary>
    /// Besides plain kanji this asks for 𠮟, which takes two chars in a string, and for the empty
    /// string; neither is in keptKanji, so a cut table need not hold them and the readers must
    /// still answer.
    /// </summary>
    static readonly string[] someKanji = ["一", "右", "山", "川", "森", "𠮟", ""];

    /// <summary>
    /// Needs the real letter file to be readable, because the stroke file names are taken from it.
    /// </summary>
    public static IReadOnlyList<FuzzFormat> All(ResourceLoader real)
    {
        // Holds the files of all strokes of the letter, not just the first: the letter format
        // needs them all as companions, while the stroke format breaks element 0 and takes the
        // rest as companions.
        var firstStroke = real.LoadJson<LetterPathData>(LetterPathChecker.LetterFolder + letter)!.StrokeEntries.Select(e => LetterPathChecker.StrokeFolder + e.Name).ToArray();
        return
        [
            new("letter files", LetterPathChecker.LetterFolder + letter, firstStroke, 0, ReadLetter),
            new("stroke files", firstStroke[0], [LetterPathChecker.LetterFolder + letter, .. firstStroke[1..]], 0, ReadLetter),
            new("pen list", "Common/pen_types.json", [], 0, ReadPens),
            new("reading table", YomiganaManager.TableResource + ".json", [], 12, ReadReadings),
            new("grade table", KanjiGradeManager.TableName + ".json", [], 0, ReadGrades),
            new("radical table", BushuManager.TableName + ".json", [], 12, ReadRadicals),
            new("question files", QuestionLoader.MainFileName + ".json", [QuestionLoader.AdditionalFileName + ".json"], 40, ReadQuestions),
            new("setting list", SettingManager.SETTING_LIST_RESOURCE + ".json", [], 0, ReadSettings),
            new("menu strings", MenuStringManager.MENU_STRINGS_RESOURCE + ".json", [MenuStringManager.BUSHU_MENU_STRINGS_RESOURCE + ".json"], 0, ReadMenuStrings),
            .. PictureAndMediaFormats(real),
        ];
    }

    /// <summary>The breaker of this format's files, seeded with the unbroken file; links it makes point at the address.</summary>
    public IMutator Mutator(byte[] seed, string address, int randomSeed) => Kind switch
    {
        SeedKind.Json => new JsonMutator(System.Text.Encoding.UTF8.GetString(seed), randomSeed),
        SeedKind.Svg => new SvgMutator(System.Text.Encoding.UTF8.GetString(seed), address, randomSeed),
        _ => new BinaryMutator(seed, randomSeed),
    };

    /// <summary>Kanji whose entries the cut seeds keep, so that the readers find what they ask for.</summary>
    const string keptKanji = "一右雨円王山川森";

    /// <summary>The real file; for a format that keeps only some entries, each top-level list cut to entries about the kanji the reader asks for.</summary>
    public byte[] Seed(ResourceLoader real)
    {
        // Only JSON is cut or re-encoded; other kinds go out byte for byte.
        if (Kind != SeedKind.Json) return real.LoadBytes(File)!;
        // LoadText is given the name without ".json", while File keeps it; letter and stroke names
        // have no extension and pass unchanged.
        var text = real.LoadText(File.EndsWith(".json", StringComparison.Ordinal) ? File[..^5] : File)!;
        if (KeepEntries == 0) return System.Text.Encoding.UTF8.GetBytes(text);
        var root = JsonNode.Parse(text)!.AsObject();
        // ToList takes a snapshot, since the loop assigns to root while going through its
        // properties.
        foreach (var (key, value) in root.ToList())
        {
            // Properties that are not lists stay as they are, so the cut file keeps its outer
            // shape.
            if (value is not JsonArray list) continue;
            var kept = list.Where(e => e != null && keptKanji.Any(k => e.ToJsonString(new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }).Contains(k)))
                .Take(KeepEntries).Select(e => e!.DeepClone()).ToArray();
            // The entries were cloned because a JsonNode that already has a parent cannot be added
            // to another array.
            root[key] = new JsonArray(kept);
        }
        return System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
    }

    /// <summary>
    /// The least a LetterPathChecker needs of a frame, with fixed values in place of a scene.
    /// </summary>
    sealed record Frame(Vector3 DrawingModePosition, float FrameWidth, string LetterToDraw) : ILetterFrame;

    /// <summary>
    /// Serves both the letter and the stroke format, since setting a letter loads its strokes too.
    /// A false from SetLetter is a proper refusal and counts as success.
    /// </summary>
    static string? ReadLetter(ResourceLoader resources)
    {
        const float frameWidth = 4;
        var checker = new LetterPathChecker { Resources = resources, LetterFrame = new Frame(Vector3.Zero, frameWidth, letter) };
        if (!checker.SetLetter(letter)) return null;
        if (checker.StrokePathCheckers.Count == 0) return "a letter without strokes was accepted";
        foreach (var stroke in checker.StrokePathCheckers)
        {
            for (int i = 0; i < stroke.GetNumPathCenter(); i++)
            {
                var p = stroke.GetPathCenter(i, false);
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return $"accepted a stroke point {p}";
            }
            var length = Vector2.Distance(stroke.GetStartPos(false), stroke.GetEndPos(false));
            // The limit scales with the frame: at width 4 it is 0.0004. Written as a negated
            // "greater than" so that a NaN length fails as well. It measures start to end, so a
            // stroke that returns to its start is also reported.
            if (!(length > 1e-4f * frameWidth)) return $"accepted a stroke flattened to {length}";
        }
        checker.Destroy();
        return null;
    }

    /// <summary>
    /// Each call gets an empty store and a fixed date, so results depend on the given resources and
    /// not on the machine or the day.
    /// </summary>
    static SettingManager memorySettings(ResourceLoader settingResources) =>
        new(new MemoryPreferencesStore(), new FixedClock(new DateTime(2026, 4, 1)), settingResources, new ParamTable(), Language.Jp);

    /// <summary>
    /// The settings come from the default resources, so only the pen list is under test.
    /// </summary>
    static string? ReadPens(ResourceLoader resources)
    {
        var pens = new PenManager(memorySettings(ResourceLoader.Default), resources);
        foreach (var pen in pens.GetPenTypeList())
        {
            if (pen?.Type == null || pen.Icon == null) return "a pen entry with nulls was kept";
            pens.SetActivePenType(pen);
            if (pens.GetActivePenTextureTemplate() == null) return $"pen {pen.Type} has no look";
            // The icon is discarded; the call is there to show whether it throws.
            _ = pens.GetPenIconSprite(pen);
        }
        // Runs even when the list came out empty: there must be an active pen in that case too.
        pens.LoadActivePen();
        return pens.GetActivePenType()?.Type == null ? "no active pen" : null;
    }

    /// <summary>
    /// Both null and an empty string fail the pattern, so a kanji without an entry needs some
    /// placeholder text for each reading type.
    /// </summary>
    static string? ReadReadings(ResourceLoader resources)
    {
        var readings = new YomiganaManager(resources);
        foreach (var kanji in someKanji)
            foreach (var type in Enum.GetValues<YomiganaType>())
                if (readings.GetYomi(kanji, type) is not { Length: > 0 }) return $"no answer for {kanji}";
        return null;
    }

    static string? ReadGrades(ResourceLoader resources)
    {
        var grades = new KanjiGradeManager(resources, new ParamTable());
        foreach (var kanji in someKanji)
        {
            // A number in the JSON can become an enum value that has no name; IsDefined catches
            // that.
            if (!Enum.IsDefined(grades.GetLetterGrade(kanji))) return $"{kanji} got the grade {(int)grades.GetLetterGrade(kanji)}";
            _ = grades.IsLetterKanji(kanji);
        }
        foreach (var grade in Enum.GetValues<Grade>())
            if (grades.GetAllLettersInGrade(grade) == null) return $"no letters text for {grade}";
        return null;
    }

    static string? ReadRadicals(ResourceLoader resources)
    {
        var radicals = new BushuManager(resources);
        // The letters come from the default grade table, so the coverage check meets a broken
        // radical table with an intact list of kanji.
        radicals.checkKanjiCoverage(new KanjiGradeManager(ResourceLoader.Default, new ParamTable()).GetAllLettersOfAllGrades());
        foreach (var kanji in someKanji)
        {
            // Having no entry is a valid answer; only an entry that is handed out must be
            // complete.
            if (radicals.GetBushu(kanji) is not { } entry) continue;
            if (entry.Letter == null || entry.Bushu == null || entry.KakuEntries == null || entry.KakuEntries.Any(k => k == null)) return $"radical entry of {kanji} kept nulls";
            // Goes well past the real stroke count (川 has 3) to try indexes that no entry covers.
            for (int kaku = 0; kaku < 30; kaku++)
            {
                _ = radicals.IsKakuPartOfLetterBushuEntry(kaku, entry);
                _ = radicals.IsKakuTheLastInBushuEntry(kaku, entry);
            }
        }
        return null;
    }

    static string? ReadQuestions(ResourceLoader resources)
    {
        // The fixed random seed and constant callbacks make a failure repeatable.
        var loader = new QuestionLoader(resources, _ => Grade.First, _ => 0, _ => "", new RandomSource(1), new ParamTable());
        // All five are in keptKanji, so the cut seed can still hold their questions.
        const string letters = "一右雨円王";
        loader.LoadSingleQuestionList(new CourseParam(SchoolCategory.Elementary, Grade.First, CourseTypes.NORMAL, letters, 1, 0));
        // One question per letter is expected even when damage removed a letter's entries: five
        // letters, five questions.
        if (loader.ActiveEntries.Count != letters.Length) return $"{loader.ActiveEntries.Count} questions for {letters.Length} letters";
        foreach (var entry in loader.ActiveEntries)
            if (entry?.ConvertedQuestionString == null || entry.QuestionString == null) return "a question with null texts was handed out";
        loader.LoadAllQuestionList(new CourseParam(SchoolCategory.Elementary, Grade.First, CourseTypes.NORMAL, letters, 1, 0));
        // The full list is held to less than the single one: ConvertedQuestionString is not
        // checked here.
        foreach (var entry in loader.ActiveEntries)
            if (entry?.QuestionString == null) return "a null question was listed";
        return null;
    }

    static string? ReadSettings(ResourceLoader resources)
    {
        var settings = memorySettings(resources);
        foreach (var key in new[] { "LANGUAGE", "VOLUME", "DIFFICULTY", "PLAYER", "BUSHU_DISPLAY", "HINT_BUTTON", "NUM_TRAINING_LETTERS", "KANJI_SORTING_ORDER" })
        {
            var value = settings.GetValue(key);
            // The message gives only the length, which is blank for null, as the text itself may
            // be huge.
            if (value == null || value.Length > SettingManager.MaxSettingTextLength) return $"setting {key} holds {value?.Length} characters";
            if (settings.GetSettingList(key).Any(s => s == null)) return $"setting {key} lists a null choice";
        }
        _ = settings.GetActivePlayerName();
        _ = settings.GetTotalStars();
        // An in-memory database is set before migrating, so the copy to the cloud has somewhere to
        // go without a server.
        settings.PlayerPrefBridge.Cloud.Database = new MemoryCloudDatabase();
        settings.MigrateSettings(MigrateType.LocalToCloud, is_quick_mode: true);
        return null;
    }

    static string? ReadMenuStrings(ResourceLoader resources)
    {
        var menu = new MenuStringManager(resources);
        foreach (var language in new[] { Language.Jp, Language.En })
        {
            menu.SetMenuLanguage(language);
            // Mixes ordinary keys with an unknown one, a numbered one, a bracketed one and an
            // empty one. Any non-null text passes, an empty one included.
            foreach (var key in new[] { "FIRST_GRADE", "STAGE", "GOOD_JOB", "NO_SUCH_KEY", "STAGE_12", "<NAME>", "" })
                if (menu.GetString(key) == null) return $"no text for {key}";
            // Covers the keys the broken file itself brought in, which the fixed list cannot know.
            foreach (var key in menu.Keys) if (menu.GetString(key) == null) return $"no text for {key}";
        }
        return null;
    }
}
