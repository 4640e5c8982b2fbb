using System.Reflection;
using System.Text.Json.Nodes;
using QuillMoor.Engine;
using QuillMoor.Pictures;
using QuillMoor.Progress;
using QuillMoor.Services;
using QuillMoor.Ui;
using SkiaSharp;

namespace QuillMoor.Fuzz;

/// <summary>The formats besides the game's tables: picture scenes and their SVG motifs, the font, textures, sounds and the settings files.</summary>
public sealed partial record FuzzFormat
{
    const string rewardScene = "RewardImages/g1_4e00_1";
    const string gradeScene = "GradePictures/grade1";
    const string texture = "PenIcons/Bamboo";
    const string sound = "Sounds/Click1";

    static IEnumerable<FuzzFormat> PictureAndMediaFormats(ResourceLoader real)
    {
        var rewardMotifs = motifFilesOf(real, rewardScene);
        yield return new("picture scenes", rewardScene + ".json", rewardMotifs, 0, r => ReadPicture(r, rewardScene));
        yield return new("grade pictures", gradeScene + ".json", motifFilesOf(real, gradeScene), 0, r => ReadPicture(r, gradeScene));
        yield return new("motif SVGs", rewardMotifs[0], [rewardScene + ".json", .. rewardMotifs[1..]], 0, r => ReadPicture(r, rewardScene), SeedKind.Svg);
        yield return new("font", Fonts.RegularName + ".ttf", [], 0, ReadFont, SeedKind.Binary);
        yield return new("PNG textures", texture + ".png", [], 0, ReadTexture, SeedKind.Binary);
        yield return new("WAV sounds", sound + ".wav", [], 0, ReadSound, SeedKind.Binary);
        yield return new("course lists", CourseCatalog.COURSE_LIST_FOLDER + CourseCatalog.COURSE_LIST_FILE_NAME_DEFAULT + ".json", [], 0, ReadCourses);
        yield return new("cloud settings", CloudSettings.RESOURCE + ".json", [], 0, r => ReadTexts(CloudSettings.Load(r), CloudSettings.Load(r).WithServer("http://127.0.0.1:9")));
        yield return new("study-time settings", StudyCastSettings.RESOURCE + ".json", [], 0, r => ReadTexts(StudyCastSettings.Load(r).For(true), StudyCastSettings.Load(r).For(false)));
        yield return new("web pages", WebPageTable.RESOURCE + ".json", [], 0, r => ReadTexts(r.LoadJson<WebPageTable>(WebPageTable.RESOURCE, options: Json.TextsNeverNull) ?? new WebPageTable()));
    }

    static string[] motifFilesOf(ResourceLoader real, string scene) =>
        JsonNode.Parse(real.LoadText(scene)!)!["Motifs"]!.AsArray().Select(m => $"{RewardPictures.MotifFolder}/{m!["Svg"]!.GetValue<string>()}.svg").Distinct().ToArray();

    static string? ReadPicture(ResourceLoader resources, string name)
    {
        var pictures = new RewardPictures(resources);
        var scene = pictures.LoadScene(name);
        if (scene != null)
        {
            if (scene.Background == null || scene.Motifs == null) return "a scene with nulls was kept";
            if (scene.Motifs.Count > RewardPictures.MaxMotifs) return $"a scene of {scene.Motifs.Count} motifs was kept";
            if (scene.Motifs.Any(m => m == null || string.IsNullOrEmpty(m.Svg) || !float.IsFinite(m.X) || !float.IsFinite(m.Y) || !float.IsFinite(m.Size))) return "a motif that cannot be drawn was kept";
        }
        var image = pictures.Load(name, 64, 48);
        if (scene != null && image == null) return "a kept scene gave no picture";
        return null;
    }

    static string? ReadFont(ResourceLoader resources)
    {
        var face = FontFace.Load(resources, Fonts.RegularName);
        if (face.Shaper == null) return face.Typeface.GlyphCount > 0 ? "a face with glyphs got no shaper" : null;
        using var font = new SKFont(face.Typeface, 24);
        var shaped = face.Shaper.Shape("かんじ字Ab", 0, 0, font);
        return float.IsFinite(shaped.Width) && shaped.Width >= 0 ? null : $"the text was shaped {shaped.Width} wide";
    }

    static string? ReadTexture(ResourceLoader resources)
    {
        var image = new TextureCache(resources).Get(texture);
        if (image == null) return null;
        return image.Width is > 0 and <= TextureCache.MaxSide && image.Height is > 0 and <= TextureCache.MaxSide ? null : $"a {image.Width}x{image.Height} texture was kept";
    }

    static string? ReadSound(ResourceLoader resources)
    {
        var clip = new SoundClipLibrary(resources).Get(sound);
        if (clip == null) return null;
        if (clip.Channels is < 1 or > 2 || clip.SampleRate is < 1000 or > 384000) return $"a clip of {clip.Channels} channels at {clip.SampleRate} Hz was kept";
        return clip.Data.Length > 0 && clip.Data.Length % clip.BytesPerFrame == 0 ? null : $"a clip of {clip.Data.Length} bytes in {clip.BytesPerFrame}-byte frames was kept";
    }

    static string? ReadCourses(ResourceLoader resources)
    {
        var catalog = new CourseCatalog(resources, memorySettings(ResourceLoader.Default), new KanjiGradeManager(ResourceLoader.Default, new ParamTable()), new ParamTable(), new RandomSource(1));
        catalog.LoadCourseListTables();
        foreach (var grade in Enum.GetValues<Grade>())
            foreach (var course in catalog.GetNormalCourses(grade) ?? [])
                if (course == null || string.IsNullOrEmpty(course.Letters) || course.Type == null) return $"a course of {grade} without letters was kept";
        return null;
    }

    /// <summary>A settings object read with no text left null: its readers use the texts as they are.</summary>
    static string? ReadTexts(params object[] settings)
    {
        foreach (var item in settings)
        {
            if (item == null) return "a settings section read as null";
            foreach (var member in item.GetType().GetMembers(BindingFlags.Public | BindingFlags.Instance))
            {
                var value = member switch
                {
                    PropertyInfo { PropertyType.Name: nameof(String) } p => (p.GetValue(item), true),
                    FieldInfo { FieldType.Name: nameof(String) } f => (f.GetValue(item), true),
                    _ => (null, false),
                };
                if (value.Item2 && value.Item1 == null) return $"{item.GetType().Name}.{member.Name} read as null";
            }
        }
        return null;
    }
}
