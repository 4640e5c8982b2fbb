using System.Globalization;
using QuillMoor.Engine;
using QuillMoor.Home;
using QuillMoor.Progress;
using QuillMoor.Ui;

namespace QuillMoor.Scenes;

/// <summary>The game opened straight on the course selection of a grade (1 to 6), as its grade button opens it.</summary>
public static class CourseSelectScene
{
    public const string Name = "courses";

    public static void Build(Scene scene) => Build(scene, "1");

    public static void Build(Scene scene, string grade)
    {
        GameScene.Build(scene);
        var year = int.TryParse(grade, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 1;
        // Once the main panel has started and shown itself.
        var opener = scene.Add(new SceneObject("CourseSelectOpener"));
        opener.Schedule("OpenGrade", 0f, () =>
        {
            PanelManager.Instance.MainPanel.OpenGrade(ParamTable.IntToGrade(Math.Clamp(year, 1, 6)));
            opener.Destroy();
        });
    }
}
