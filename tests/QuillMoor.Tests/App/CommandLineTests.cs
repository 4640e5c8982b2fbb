/*
 * Runs the real program as a child process, one set of arguments per case, and checks its exit
 * code and captured output. The output doubles as the assertion message, so a failure shows what
 * the program said.
 */
using QuillMoor.Tests.Window;

namespace QuillMoor.Tests.App;

/// <summary>What the real program prints and returns for the questions a shell asks it.</summary>
public class CommandLineTests
{
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_lists_the_options_and_every_exit_code(string flag)
    {
        using var app = new AppProcess(flag);
        var (exitCode, output) = app.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(exitCode == 0, output);
        Assert.StartsWith("usage: quillmoor", output);
        foreach (var option in new[] { "--data-dir", "--scene", "--screenshot", "--remind", "--version" }) Assert.Contains(option, output);
        // Walks the program's own table of meanings, so an exit code whose line is missing from
        // the help fails here.
        foreach (var (code, meaning) in QuillMoor.App.ExitCode.Meanings) Assert.Contains($"  {code}  {meaning}", output);
    }

    [Fact]
    public void Version_prints_the_program_and_its_version()
    {
        using var app = new AppProcess("--version");
        var (exitCode, output) = app.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(exitCode == 0, output);
        // Without the multiline option the anchors span the whole output, so a log line before or
        // after the version fails the match.
        Assert.Matches(@"^QuillMoor \d+\.\d+\.\d+\n$", output);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "0")]
    [InlineData("--data-dir")]
    public void A_wrong_command_line_says_what_is_wrong_and_the_usage(params string[] args)
    {
        using var app = new AppProcess(args);
        var (exitCode, output) = app.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(exitCode == QuillMoor.App.ExitCode.WrongCommandLine, output);
        Assert.Contains("usage: quillmoor", output);
    }
}
