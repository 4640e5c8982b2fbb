/*
 * Parses short SVG path strings and checks the resulting cubic pieces by their end point and first
 * control point.
 */
using System.Numerics;
using QuillMoor.DataBuilder.KanjiVg;

namespace QuillMoor.Tests.Data;

public class SvgPathParserTests
{
    /// <summary>Relative pieces start where the previous one ended; a smooth piece mirrors the last control point.</summary>
    [Theory]
    [InlineData("M10,10c1,0,2,0,3,0", 13, 10, 11, 10)]
    [InlineData("M10,10C11,10,12,10,13,10", 13, 10, 11, 10)]
    [InlineData("M10,10c1,0,2,0,3,0s2,1,3,1", 16, 11, 14, 10)]
    [InlineData("M10,10c1,0,2,0,3,0S15,11,16,11", 16, 11, 14, 10)]
    [InlineData("M10,10L20,10", 20, 10, 13.333333f, 10)]
    [InlineData("M10,10l-4.5-1e1", 5.5f, 0, 8.5f, 6.6666665f)]
    public void LastPieceEndsAndBendsWhereThePathSays(string d, float endX, float endY, float control1X, float control1Y)
    {
        // A line becomes a cubic with its control a third of the way along: 10 to 20 gives
        // 13.3333. After a curve with second control (12,10) and end (13,10), the smooth piece
        // mirrors to (14,10).
        var last = SvgPathParser.Parse(d)[^1];
        Assert.Equal(new Vector2(endX, endY), last.P3);
        Assert.Equal(control1X, last.P1.X, 4);
        Assert.Equal(control1Y, last.P1.Y, 4);
    }

    [Fact]
    public void NumbersRunTogetherWithoutSeparators()
    {
        // A minus sign also starts a new number, so 1.57-1.18 is two values. The end is relative:
        // 28.5+1.19 and 43.5+5.37.
        var segments = SvgPathParser.Parse("M28.5,43.5c0.91,1.57-1.18,3.45,1.19,5.37");
        Assert.Equal(new Vector2(29.69f, 48.87f), Assert.Single(segments).P3);
    }
}
