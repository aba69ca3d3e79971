using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The C allocator's settings for a long-running process on glibc. By default it raises its
/// threshold for mapping big blocks on their own each time one is freed, so later blocks of that
/// size (decoded images, GL buffers, font data) come from the heap and its memory stays with the
/// process after they are freed; and each thread that allocates under contention can get an arena
/// of its own. Fixed here: blocks from 128 KiB up are mapped alone and go back to the system when
/// freed, and threads share at most two arenas (about 3 and 2 MiB of resident memory in a window
/// run). Elsewhere, or where the allocator has no such settings, nothing changes.
/// </summary>
public static class NativeHeap
{
    const int MmapThreshold = -3, ArenaMax = -8; // glibc's M_MMAP_THRESHOLD and M_ARENA_MAX

    /// <summary>Applies the settings; called once, first thing, before the threads that allocate most start.</summary>
    public static void Tune()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return;
        try
        {
            if (!NativeLibrary.TryGetExport(libc, "mallopt", out var mallopt)) return;
            unsafe
            {
                var set = (delegate* unmanaged<int, int, int>)mallopt;
                set(MmapThreshold, 128 * 1024);
                set(ArenaMax, 2);
            }
        }
        finally { NativeLibrary.Free(libc); }
    }
}
