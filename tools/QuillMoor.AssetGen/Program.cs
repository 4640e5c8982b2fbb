namespace QuillMoor.AssetGen;

/// <summary>
/// Makes the game's generated assets: "sounds" writes the sound effect clips, "pens" the pens'
/// strip textures and stamp sprites, "pen-icons" the pen icons, "ui-images" the pictures of the interface (the sound buttons), "desktop-icons" the
/// game's icon for the desktop's icon theme (into packaging/icons). Output goes to the resources
/// folder, or to the folder given after the command. "pens-sheet" draws one picture of the pen
/// artwork, "ink-sheet" pages of every pen writing one letter, with its icon (and, given a number of
/// seconds, the radical glow that long after it started on every path).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["pens-sheet", var sheet])
        {
            PenArtSheet.Write(sheet);
            return 0;
        }
        if (args is ["ink-sheet", var inkSheet, ..])
        {
            float? glow = args.Length > 3 && float.TryParse(args[3], System.Globalization.CultureInfo.InvariantCulture, out var seconds) ? seconds : null;
            foreach (var page in InkSheet.Write(inkSheet, args.Length > 2 ? args[2] : "永", glow)) Console.WriteLine(page);
            return 0;
        }
        (string Folder, Func<string, IReadOnlyList<string>> Write)? job = args.Length == 0 ? null : args[0] switch
        {
            "sounds" => ("Sounds", SoundEffectClips.WriteAll),
            "pens" => ("PenTextures", PenArt.WriteAll),
            "pen-icons" => ("PenIcons", PenIcons.WriteAll),
            "ui-images" => ("UiImages", SoundButtonArt.WriteAll),
            "desktop-icons" => (Path.Combine("..", "packaging", "icons"), DesktopIcons.WriteAll),
            _ => null,
        };
        if (job == null)
        {
            Console.WriteLine("usage: QuillMoor.AssetGen sounds|pens|pen-icons|ui-images|desktop-icons [OUTPUT_FOLDER] | pens-sheet FILE.png | ink-sheet FILE.png [KANJI [GLOW_SECONDS]]");
            return 2;
        }
        var output = args.Length > 1 ? args[1] : Path.Combine(QuillMoor.Engine.ResourceLoader.FindResourceRoot(), job.Value.Folder);
        foreach (var file in job.Value.Write(output)) Console.WriteLine(file);
        return 0;
    }
}
