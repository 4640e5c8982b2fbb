using QuillMoor.Engine;

namespace QuillMoor.Tests.Engine.Rendering;

public class WindowSizeTests
{
    [Theory]
    // usable area, window coordinates per 96-dpi pixel, saved size -> opened size
    [InlineData(1280, 770, 1f, 0, 0, 1109, 693)]      // laptop: landscape 16:10, 90% of the height
    [InlineData(1920, 1040, 1f, 0, 0, 1280, 800)]     // large screen: no larger than the comfortable size
    [InlineData(3840, 2080, 2f, 0, 0, 2560, 1600)]    // X11 HiDPI (pixels as coordinates): the same size to the eye
    [InlineData(800, 1240, 1f, 0, 0, 628, 1116)]      // portrait tablet: portrait 9:16
    [InlineData(1920, 1040, 1f, 900, 700, 900, 700)]  // the size the player left it at
    [InlineData(3840, 2080, 2f, 900, 700, 1800, 1400)] // ... at the desktop's new scale
    [InlineData(1280, 770, 1f, 1900, 1000, 1152, 693)] // ... shrunk to a smaller screen
    [InlineData(0, 0, float.NaN, 0, 0, 1152, 720)]    // no screen size known: a sane window
    public void A_window_opens_at_a_size_for_the_screen(int usableWidth, int usableHeight, float scale, int savedWidth, int savedHeight, int width, int height)
    {
        (int, int)? saved = savedWidth > 0 ? (savedWidth, savedHeight) : null;
        Assert.Equal((width, height), WindowSize.ToOpen(usableWidth, usableHeight, scale, saved));
    }

    [Theory]
    [InlineData("{ broken")]
    [InlineData("{\"Width\":-4,\"Height\":700,\"Maximized\":false}")]
    [InlineData("{\"Width\":0,\"Height\":0,\"Maximized\":false}")]
    public void A_damaged_saved_size_reads_as_none(string content)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("qm-window-size-").FullName, "window.json");
        File.WriteAllText(path, content);
        Assert.Null(new SavedWindowSize(path).Load());
    }

    [Fact]
    public void A_saved_size_reads_back_and_a_maximized_window_without_a_normal_size_is_kept()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("qm-window-size-").FullName, "window.json");
        var saved = new SavedWindowSize(path);
        saved.Save(new SavedWindowSize.Size(900, 700, false));
        Assert.Equal(new SavedWindowSize.Size(900, 700, false), saved.Load());
        saved.Save(new SavedWindowSize.Size(0, 0, true));
        Assert.Equal(new SavedWindowSize.Size(0, 0, true), saved.Load());
    }
}
