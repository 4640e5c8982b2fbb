using System.Diagnostics;

namespace QuillMoor.Tests.App;

/// <summary>A real file system of a few megabytes (tmpfs), mounted for one test and gone after it; it can be filled to the last byte.</summary>
sealed class SmallDisk : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("qm-small-disk-").FullName;

    public SmallDisk(int megabytes)
    {
        if (run("mount", "-t", "tmpfs", "-o", $"size={megabytes}m", "tmpfs", Path) != 0) throw new InvalidOperationException("tmpfs could not be mounted");
    }

    /// <summary>Fills every free byte with one file, which <see cref="Free"/> removes.</summary>
    public void Fill()
    {
        // Unbuffered, so that closing it has nothing left to write.
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[64 * 1024];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
            // Full: what does not fit in a block goes byte by byte.
        }
        try
        {
            while (true) filler.WriteByte(0);
        }
        catch (IOException)
        {
        }
    }

    public void Free() => File.Delete(System.IO.Path.Combine(Path, "filler"));

    static int run(string tool, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true })!;
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        run("umount", Path);
        Directory.Delete(Path, recursive: true);
    }
}

/// <summary>A test that mounts a small file system of its own: it needs root, which the test machines have; skipped, saying so, otherwise.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") Skip = "Mounting a small file system needs root";
    }
}
