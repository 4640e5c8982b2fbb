/*
 * Pins down which links DeepLink.Parse accepts: the game's scheme in any letter case, no host, and
 * a single known parameter, key or reminder, with a well-formed value. A refused link gives null,
 * not an exception.
 */
using QuillMoor.Services;

namespace QuillMoor.Tests.Services;

public class DeepLinkParseTests
{
    /// <summary>
    /// The value is compared after percent-decoding: %62 is b, so a%62c comes out as abc.
    /// </summary>
    [Theory]
    [InlineData("quillmoor://?key=abc", "key", "abc")]
    [InlineData("QuillMoor:?key=Ab-9_z", "key", "Ab-9_z")]
    [InlineData("quillmoor://?reminder=2,13", "reminder", "2,13")]
    [InlineData("quillmoor://?key=a%62c", "key", "abc")]
    public void Links_of_ours_yield_their_parameter(string url, string name, string value) =>
        Assert.Equal(new DeepLink(name, value), DeepLink.Parse(url, out _));

    [Theory]
    [InlineData("quillmoor://host/?key=abc")]       // a host: not for the game
    [InlineData("quillmoor://?key")]                // no value
    [InlineData("quillmoor://?key=")]
    [InlineData("quillmoor://?key=a=b")]
    [InlineData("quillmoor://?key=abc&x=1")]
    [InlineData("quillmoor://?token=abc")]          // unknown parameter
    [InlineData("quillmoor://?key=a;rm -rf")]
    [InlineData("quillmoor://?key=../../etc")]
    [InlineData("quillmoor://?reminder=2,1,3")]
    [InlineData("quillmoor://?reminder=two,1")]
    [InlineData("quillmoor://")]
    [InlineData("https://?key=abc")]
    [InlineData("quillmoor://?key=日本")]
    [InlineData("quillmoor://?key=a\u0000b")]
    [InlineData("quillmoor://??key=abc")]
    public void Anything_else_is_refused(string url) => Assert.Null(DeepLink.Parse(url, out _));

    /// <summary>
    /// Every character of the value is one a key may hold, so only the length can be the reason for
    /// refusal.
    /// </summary>
    [Fact]
    public void A_very_long_link_is_refused_before_it_is_split() =>
        Assert.Null(DeepLink.Parse("quillmoor://?key=" + new string('a', 100_000), out _));
}
