/*
 * Checks that PlayerNameRule.Apply drops line breaks, then cuts a name to eight characters and
 * reports whether it had to cut.
 */
using QuillMoor.Settings;

namespace QuillMoor.Tests.Settings;

public class PlayerNameRuleTests
{
    /// <summary>
    /// Dropping line breaks alone does not count as a cut. 𠮷 takes two chars but counts once, so
    /// "ab𠮷cdefghi" has ten characters and keeps eight.
    /// </summary>
    public static TheoryData<string, string, string, bool> Names => new()
    {
        { "fits", "けんたろう", "けんたろう", false },
        { "exactly eight", "abcdefgh", "abcdefgh", false },
        { "ten cut to eight", "abcdefghij", "abcdefgh", true },
        { "line breaks dropped before counting", "ab\r\ncdefgh\n", "abcdefgh", false },
        { "a pair of surrogates counts once and is never split", "ab𠮷cdefghi", "ab𠮷cdefg", true },
        { "empty stays empty", "", "", false },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Names_are_kept_on_one_line_and_cut_to_eight(string why, string typed, string stored, bool cut)
    {
        var (name, wasCut) = PlayerNameRule.Apply(typed, 8);
        Assert.True(stored == name, $"{why}: {name}");
        Assert.Equal(cut, wasCut);
    }
}
