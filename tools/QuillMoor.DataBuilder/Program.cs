namespace QuillMoor.DataBuilder;

/// <summary>
/// Command line: "build [data folder] [resources folder]" rebuilds every derived resource;
/// "course-lists [resources folder]" rebuilds the default course list from the grade table;
/// "sheet [output folder] [letters per grade]" draws one contact sheet per grade.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var command = args.Length > 0 ? args[0] : "build";
        var repo = findRepoRoot();
        switch (command)
        {
            case "build":
                DataBuild.Run(args.Length > 1 ? args[1] : Path.Combine(repo, "data"), args.Length > 2 ? args[2] : Path.Combine(repo, "resources"));
                return 0;
            case "course-lists":
                CourseListBuild.Run(args.Length > 1 ? args[1] : Path.Combine(repo, "resources"));
                return 0;
            case "sheet":
                ContactSheet.DrawGrades(Path.Combine(repo, "resources"),
                    args.Length > 1 ? args[1] : Path.Combine(Path.GetTempPath(), "quillmoor-sheets"),
                    args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 40);
                return 0;
            default:
                Console.Error.WriteLine($"unknown command: {command}");
                return 2;
        }
    }

    static string findRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "QuillMoor.sln"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
