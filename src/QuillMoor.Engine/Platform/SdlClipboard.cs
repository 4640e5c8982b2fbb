/*
 * Exchanges text and PNG images with the system clipboard through SDL. Text is passed in one call,
 * but an image waits in native memory, which SDL reads through Provide when the data is requested
 * and gives up through Release when the clipboard is replaced or cleared.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static SDL.SDL3;

namespace QuillMoor.Engine;

/// <summary>The system clipboard through SDL (needs the SDL video subsystem, which the window host starts).</summary>
public sealed unsafe class SdlClipboard : IClipboard
{
    const string PngType = "image/png";

    public bool SetText(string text)
    {
        if (SDL_SetClipboardText(text ?? "")) return true;
        Log.Error($"Clipboard text could not be set: {SDL_GetError()}");
        return false;
    }

    public string GetText() => SDL_HasClipboardText() ? SDL_GetClipboardText() ?? "" : "";

    /// <summary>
    /// The block is native because SDL keeps its address after this method returns, when a managed
    /// array could be moved or collected.
    /// </summary>
    public bool SetPng(byte[] png)
    {
        // One native block, [length][bytes], handed to SDL and freed by it through Release.
        var block = (byte*)NativeMemory.Alloc((nuint)(sizeof(long) + png.Length));
        *(long*)block = png.Length;
        png.CopyTo(new Span<byte>(block + sizeof(long), png.Length));
        if (SDL_SetClipboardData(&Provide, &Release, (nint)block, [PngType])) return true;
        NativeMemory.Free(block);
        Log.Error($"Clipboard image could not be set: {SDL_GetError()}");
        return false;
    }

    public byte[]? GetPng()
    {
        if (!SDL_HasClipboardData(PngType)) return null;
        nuint size;
        var data = SDL_GetClipboardData(PngType, &size);
        if (data == 0) return null;
        try
        {
            // A size beyond int range throws OverflowException here, and the finally block still
            // frees SDL's buffer.
            return new ReadOnlySpan<byte>((void*)data, checked((int)size)).ToArray();
        }
        finally
        {
            SDL_free(data);
        }
    }

    /// <summary>
    /// Skips the 8-byte length header: for a 5-byte image the block takes 13 bytes, size becomes 5
    /// and the result is block + 8.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static nint Provide(nint block, byte* mimeType, nuint* size)
    {
        *size = (nuint)(*(long*)block);
        return block + sizeof(long);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Release(nint block) => NativeMemory.Free((void*)block);
}
