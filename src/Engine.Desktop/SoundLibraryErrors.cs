using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The Linux sound library's error lines (some forty "ALSA lib ..." lines on standard error when a
/// machine has no sound device) taken by a handler of ours instead: counted, the first kept, so the
/// caller says it in one line of the engine's log. The handler is set through the library's own
/// snd_lib_error_set_handler, before the window library's audio opens the library for itself (the
/// same loaded copy). Where the library is not there, nothing is set and nothing needs silencing.
/// </summary>
public static unsafe class SoundLibraryErrors
{
    static int count;
    static string? first;
    static bool installed;

    /// <summary>Error lines the library reported since the handler was set.</summary>
    public static int Count => Volatile.Read(ref count);

    /// <summary>The first of them (its function and message format), or none.</summary>
    public static string? First => Volatile.Read(ref first);

    /// <summary>Sets the handler once; false when the sound library is not on this machine.</summary>
    public static bool Install()
    {
        if (installed) return true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library)) return false;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return false;
        // the library stays loaded for the life of the process: the window library's audio uses the same copy
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&OnError);
        installed = true;
        return true;
    }

    // the library's handler also takes the message's arguments after fmt; they stay unread
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void OnError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        if (Interlocked.Increment(ref count) != 1) return;
        try { Volatile.Write(ref first, $"{new string(function)}: {new string(format).Trim()}"); }
        catch (ArgumentException) { }
    }
}
