using System.Runtime.InteropServices;

namespace QuillMoor.Engine;

/// <summary>
/// Whether a path names a regular file. Opening a FIFO blocks until someone writes to it, and a
/// device such as /dev/zero never ends, so readers of resources ask this before they open. On
/// Linux it asks statx, whose record has one layout on every architecture.
/// </summary>
public static partial class FileKind
{
    const int atCurrentFolder = -100;
    const uint wantType = 0x1;
    const ushort typeMask = 0xF000, regularType = 0x8000;

    [StructLayout(LayoutKind.Sequential, Size = 256)]
    struct StatxRecord
    {
        public uint Mask;
        public uint BlockSize;
        public ulong Attributes;
        public uint Links;
        public uint User;
        public uint Group;
        public ushort Mode;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int statx(int folder, string path, int flags, uint mask, out StatxRecord record);

    /// <summary>True for a regular file (after links); false for a FIFO, a device, a socket, a folder or nothing.</summary>
    public static bool IsRegularFile(string path)
    {
        if (!File.Exists(path)) return false;
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            if (statx(atCurrentFolder, path, 0, wantType, out var record) != 0) return false;
            return (record.Mode & typeMask) == regularType;
        }
        catch (EntryPointNotFoundException)
        {
            // A C library older than statx: the check is skipped rather than every resource refused.
            return true;
        }
    }
}
