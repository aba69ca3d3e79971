using System.Runtime.InteropServices;
using System.Text;
using Engine.Logging;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The window library's own log lines routed through the engine's log at their level, as "raylib:
/// ..." (its information lines then reach the console only with --verbose, and always the log file).
/// While <see cref="Hold"/> is in force its warnings are kept instead, for the caller to fold into a
/// line of its own (the audio device that did not open).
/// </summary>
public static unsafe class RaylibLog
{
    public const string Prefix = "raylib: ";

    static List<string>? held;
    static bool routed;

    /// <summary>Sends the library's lines to the engine's log from now on; call before the library is used.</summary>
    public static void Route()
    {
        if (routed) return;
        routed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnLine);
    }

    /// <summary>Keeps the library's warnings from now until the returned list's owner disposes it.</summary>
    public static HeldWarnings Hold()
    {
        var lines = new List<string>();
        held = lines;
        return new HeldWarnings(lines);
    }

    /// <summary>The warnings kept while held.</summary>
    public sealed class HeldWarnings(List<string> lines) : IDisposable
    {
        public IReadOnlyList<string> Lines => lines;

        public void Dispose()
        {
            if (held == lines) held = null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void OnLine(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var text = Format(format, args);
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Warning when held != null:
                    held.Add(text);
                    break;
                case TraceLogLevel.Warning:
                    Log.Warning(Prefix + text);
                    break;
                case TraceLogLevel.Error or TraceLogLevel.Fatal:
                    Log.Error(Prefix + text);
                    break;
                default:
                    Log.Info(Prefix + text);
                    break;
            }
        }
        catch (Exception e)
        {
            // nothing may escape into the native caller
            Console.Error.WriteLine($"[Exception] raylib log line lost: {e.Message}");
        }
    }

    /// <summary>The line with its arguments filled in by the C library; where that cannot be had, the bare format.</summary>
    static string Format(sbyte* format, sbyte* args)
    {
        if (OperatingSystem.IsLinux())
        {
            const int size = 1024;
            byte* buffer = stackalloc byte[size];
            // the argument list can be walked once only, so one call into a buffer long enough for a log line
            int n = VsnPrintf(buffer, size, format, args);
            if (n >= 0) return Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
        }
        return new string(format);
    }

    [DllImport("libc.so.6", EntryPoint = "vsnprintf")]
    static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
