using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.Platform;

/// <summary>
/// Reads of files the client keeps in its writable data directory, where anything may stand in a
/// file's place. Only a regular file is read: a folder, a named pipe or a device in its place, or a
/// file longer than the cap, fails with <see cref="IOException"/> at once instead of blocking or
/// filling memory.
/// </summary>
public static partial class LocalFile
{
    const int O_RDONLY = 0, O_NONBLOCK_LINUX = 0x800, O_NONBLOCK_BSD = 0x4, O_CLOEXEC_LINUX = 0x80000;

    /// <summary>The whole file, at most maxBytes long.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var stream = OpenRegular(path);
        long length = stream.Length;
        if (length > maxBytes) throw new IOException($"{path} is {length} bytes, over the limit of {maxBytes}");
        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>A read stream over a regular file; anything else fails with <see cref="IOException"/> without blocking.</summary>
    public static FileStream OpenRegular(string path)
    {
        if (Directory.Exists(path)) throw new IOException($"{path} is a folder, not a file");
        if (OperatingSystem.IsWindows()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // opening a named pipe for reading waits for a writer; opened without blocking it is refused below
        int flags = O_RDONLY | (OperatingSystem.IsLinux() ? O_NONBLOCK_LINUX | O_CLOEXEC_LINUX : O_NONBLOCK_BSD);
        int fd = Open(path, flags);
        if (fd < 0)
        {
            if (!File.Exists(path)) throw new FileNotFoundException($"{path} does not exist", path);
            throw new UnauthorizedAccessException($"{path} cannot be opened (error {Marshal.GetLastPInvokeError()})");
        }
        var handle = new SafeFileHandle(fd, true);
        FileStream stream;
        try { stream = new FileStream(handle, FileAccess.Read, 1); }
        catch
        {
            handle.Dispose();
            throw;
        }
        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw new IOException($"{path} is not a regular file (a pipe or a device stands in its place)");
        }
        return stream;
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);
}
