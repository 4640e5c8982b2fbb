using System.Runtime.InteropServices;
using System.Text;

namespace QuillMoor.Engine;

/// <summary>
/// Writes an X11 window's WM_NAME and WM_ICON_NAME as the ICCCM asks: Latin-1 STRING where the
/// title fits it, COMPOUND_TEXT otherwise. SDL stores the UTF-8 bytes as a STRING, which a window
/// manager reading only WM_NAME shows as Latin-1 mojibake; _NET_WM_NAME (UTF-8) is left to SDL.
/// </summary>
static unsafe partial class X11WindowTitle
{
    const int XStdICCTextStyle = 3;
    const int Success = 0;

    [StructLayout(LayoutKind.Sequential)]
    struct XTextProperty
    {
        public byte* Value;
        public nuint Encoding;
        public int Format;
        public nuint Items;
    }

    [LibraryImport("libX11.so.6")]
    private static partial int Xutf8TextListToTextProperty(nint display, byte** list, int count, int style, XTextProperty* result);

    [LibraryImport("libX11.so.6")]
    private static partial void XSetWMName(nint display, nuint window, XTextProperty* name);

    [LibraryImport("libX11.so.6")]
    private static partial void XSetWMIconName(nint display, nuint window, XTextProperty* name);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(void* data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    /// <summary>Sets both names; false (nothing changed) when the title cannot be converted or Xlib is missing.</summary>
    public static bool Apply(nint display, nuint window, string title)
    {
        var bytes = Encoding.UTF8.GetBytes(title + "\0");
        try
        {
            fixed (byte* text = bytes)
            {
                var list = text;
                XTextProperty property;
                // A positive result counts characters that had no exact form; any failure is negative.
                if (Xutf8TextListToTextProperty(display, &list, 1, XStdICCTextStyle, &property) < Success) return false;
                XSetWMName(display, window, &property);
                XSetWMIconName(display, window, &property);
                XFree(property.Value);
                XFlush(display);
                return true;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"The window title stays as SDL wrote it: {e.Message}");
            return false;
        }
    }
}
