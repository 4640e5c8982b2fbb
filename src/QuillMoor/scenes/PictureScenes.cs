using System.Globalization;
using QuillMoor.Engine;
using QuillMoor.Collection;
using QuillMoor.Play;
using QuillMoor.Progress;
using QuillMoor.Ui;
using QuillMoor.Pictures;

namespace QuillMoor.Scenes;

/// <summary>
/// The picture screens on their own, on seeded progress in memory: `collection` (cards of grades
/// 1 and 2, grade 2 mastered so that its sentences open their pictures), `grade-picture:N` (grade N half mastered, a few kanji just mastered),
/// `grade-picture:N-full` (grade N just completed), `reward-picture:NAME` (one reward picture).
/// </summary>
public static class PictureScenes
{
    /// <summary>Eight grade 1 kanji on their way to mastery (one to five stars), and the whole of grade 2 mastered.</summary>
    public static void SeedCollection(SettingManager settings)
    {
        var first = letters(Grade.First).Take(8).ToList();
        for (var i = 0; i < first.Count; i++) settings.setNumKanjiStars(first[i], 1 + i % ParamTable.Instance.NumMaxMasteredStarsPerLetter);
        foreach (var letter in letters(Grade.Second)) settings.setNumKanjiStars(letter, ParamTable.Instance.NumMaxMasteredStarsPerLetter);
    }

    /// <summary>Set up and played today already: the main panel's start opens no first-start or bonus dialog over the screen shown.</summary>
    static void quietStart(SettingManager settings)
    {
        settings.SetIsSetUpFlag(true);
        var today = DateTime.Now;
        settings.SetLastPlayedYear(today.Year);
        settings.SetLastPlayedMonth(today.Month);
        settings.SetLastPlayedDay(today.Day);
    }

    static IEnumerable<string> letters(Grade grade) => KanjiGradeManager.Instance.GetAllLettersInGrade(grade).EnumerateRunes().Select(r => r.ToString());

    public static void BuildCollection(Scene scene)
    {
        quietStart(SettingManager.Instance);
        SeedCollection(SettingManager.Instance);
        GameScene.Build(scene);
        scene.Add(new SceneObject("OpenCollection")).Schedule("open", 0.05f, () => PanelManager.Instance.CardViewerPanel.Show());
    }

    /// <summary>The card collection with one kanji's card open (its readings, meanings and sentences).</summary>
    public static void BuildCard(Scene scene, string letter)
    {
        BuildCollection(scene);
        scene.Add(new SceneObject("OpenCard")).Schedule("open", 0.6f, () =>
        {
            var viewer = PanelManager.Instance.CardViewerPanel;
            viewer.SetupKanjiDetailCard(letter);
            viewer.ShowKanjiDetailCard();
        });
    }

    /// <summary>"3" or "3-full": the grade's picture after a course, half of it mastered or the whole grade just completed.</summary>
    public static void BuildGradePicture(Scene scene, string argument)
    {
        var full = argument.EndsWith("-full", StringComparison.Ordinal);
        var number = full ? argument[..^5] : argument;
        if (!int.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n is < 1 or > 6)
        {
            Log.Error($"No grade {argument}; grade 1 is shown instead");
            n = 1;
        }
        var grade = ParamTable.IntToGrade(n);
        var all = letters(grade).ToList();
        var max = ParamTable.Instance.NumMaxMasteredStarsPerLetter;
        var settings = SettingManager.Instance;
        quietStart(settings);
        string justMastered, justHalf;
        if (full)
        {
            foreach (var letter in all) settings.setNumKanjiStars(letter, max);
            justMastered = string.Concat(all.Take(4));
            justHalf = "";
        }
        else
        {
            for (var i = 0; i < all.Count; i++) settings.setNumKanjiStars(all[i], i % 2 == 0 ? max : i % 3 == 0 ? 1 : 0);
            justMastered = string.Concat(all.Where((_, i) => i % 2 == 0).Take(3));
            justHalf = string.Concat(all.Where((_, i) => i % 3 == 0 && i % 2 == 1).Take(3));
        }
        GameScene.Build(scene);
        scene.Add(new SceneObject("OpenGradePicture")).Schedule("open", 0.05f, () =>
        {
            var dialog = TileImageDialog.Instance;
            dialog.Setup(grade, justMastered, justHalf, full, null);
            dialog.Open();
        });
    }

    /// <summary>A reward picture by its name ("g1_4e00_1", a "kw_" proverb picture, the training picture), in question mode.</summary>
    public static void BuildRewardPicture(Scene scene, string name)
    {
        quietStart(SettingManager.Instance);
        GameScene.Build(scene);
        var dialog = PanelManager.Instance.AddDialog(new RewardImageLoader { rewardDisplayTime = 600 });
        var entry = new QuestionEntry { ImageFile = name, IsAdditionalPack = name.StartsWith("kw_", StringComparison.Ordinal), BgColor = new RgbColor(0xFF, 0xF2, 0xB8) };
        scene.Add(new SceneObject("OpenRewardPicture")).Schedule("open", 0.05f, () =>
        {
            dialog.LoadRewardImage(entry);
            dialog.Open();
        });
    }
}
