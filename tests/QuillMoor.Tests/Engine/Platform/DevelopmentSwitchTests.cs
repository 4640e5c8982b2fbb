/*
 * Checks how a comma-separated list of development switches is applied to the parameter table. A
 * null list leaves release mode on, and a later Start in that mode clears switches that were
 * already set; a valid list turns release mode off. Apply returns false with an error text for a
 * bad list.
 */
using QuillMoor.App;
using QuillMoor.Progress;

namespace QuillMoor.Tests.Engine.Platform;

public class DevelopmentSwitchTests
{
    [Fact]
    public void Without_switches_the_game_is_in_release_mode_and_a_release_start_clears_every_switch()
    {
        var param = new ParamTable { IsAutoMode = true, IsDebugDrawEnabled = true, IsForceInitialSetupMode = true };
        Assert.True(DevelopmentSwitches.Apply(param, null, out _));
        Assert.True(param.IsReleaseMode);
        param.Start(720, 1280, 96);
        Assert.False(param.IsAutoMode || param.IsDebugDrawEnabled || param.IsForceInitialSetupMode);
    }

    [Fact]
    public void A_list_turns_on_its_switches_and_leaves_release_mode()
    {
        var param = new ParamTable();
        // Spaces around a name are ignored, and a switch may carry a value after an equals sign.
        Assert.True(DevelopmentSwitches.Apply(param, "setup, phone,letters=川山", out _));
        Assert.False(param.IsReleaseMode);
        Assert.True(param.IsForceInitialSetupMode && param.IsForcePhoneMode && param.IsOverwriteQuestionLetterMode);
        Assert.Equal("川山", param.OverwriteQuestionLetters);
        Assert.False(param.IsAutoMode);
    }

    /// <summary>
    /// A known switch with an empty value fails just as an unknown name does.
    /// </summary>
    [Theory]
    [InlineData("fly")]
    [InlineData("letters=")]
    public void An_unknown_switch_is_an_error_that_names_the_switches(string list)
    {
        Assert.False(DevelopmentSwitches.Apply(new ParamTable(), list, out var error));
        Assert.Contains(DevelopmentSwitches.Names, error);
    }
}
