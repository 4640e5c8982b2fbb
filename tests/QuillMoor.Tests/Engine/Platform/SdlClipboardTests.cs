/*
 * Runs text and image bytes through the real SDL clipboard in turn, checking that setting one kind
 * replaces the other.
 */
using QuillMoor.Engine;
using QuillMoor.Tests.Window;
using static SDL.SDL3;

namespace QuillMoor.Tests.Engine.Platform;

[Collection(PlatformServicesCollection.Name)]
public class SdlClipboardTests
{
    [WindowFact]
    public void TheClipboardCarriesTextAndAPngImage()
    {
        // SDL's clipboard belongs to the video subsystem, which must be running before the first
        // call and is released in the finally block.
        Assert.True(SDL_InitSubSystem(SDL.SDL_InitFlags.SDL_INIT_VIDEO), SDL_GetError());
        try
        {
            var clipboard = new SdlClipboard();
            Assert.True(clipboard.SetText("かんじ 漢字"));
            Assert.Equal("かんじ 漢字", clipboard.GetText());
            Assert.Null(clipboard.GetPng());

            // Only the start resembles a PNG, so the bytes must pass through undecoded. The zero
            // near the end shows that the length is kept and the data does not stop there.
            byte[] png = [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 0, 255];
            Assert.True(clipboard.SetPng(png));
            Assert.Equal(png, clipboard.GetPng());
            png[4] = 9; // the clipboard holds its own copy
            Assert.Equal(1, clipboard.GetPng()![4]);

            // New text replaces the image, and the image's memory is handed back without fault.
            Assert.True(clipboard.SetText("つぎ"));
            Assert.Null(clipboard.GetPng());
            Assert.Equal("つぎ", clipboard.GetText());
        }
        finally
        {
            SDL_QuitSubSystem(SDL.SDL_InitFlags.SDL_INIT_VIDEO);
        }
    }
}
