/*
 * Names the exit codes that Main and the reminder command return, and pairs them with the
 * sentences AppOptions.HelpText prints, so a new code needs both a constant and a row in the
 * table.
 */
namespace QuillMoor.App;

/// <summary>The program's exit codes, with the sentence --help (and the manual page) gives for each.</summary>
public static class ExitCode
{
    public const int Done = 0;
    public const int Failed = 1;
    public const int WrongCommandLine = 2;
    public const int FolderUnusable = 3;
    public const int StoreUnavailable = 4;
    public const int AlreadyRunning = 5;

    /// <summary>
    /// Help prints the rows in this order; a constant left out here still works as an exit code but
    /// goes unlisted.
    /// </summary>
    public static readonly IReadOnlyList<(int Code, string Meaning)> Meanings =
    [
        (Done, "done, or the start was handed to the running game"),
        (Failed, "no window could be opened, the screenshot could not be saved, or the reminder could not open the game"),
        (WrongCommandLine, "a wrong command line"),
        (FolderUnusable, "the data folder cannot be written"),
        (StoreUnavailable, "the saved progress is held by another program"),
        (AlreadyRunning, "a screenshot was asked for while the game already runs on the data folder"),
    ];
}
