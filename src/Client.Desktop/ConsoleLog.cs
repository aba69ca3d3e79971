using System.Globalization;
using Engine.Logging;

namespace Client.Desktop;

/// <summary>
/// What a desktop run writes: every log line, time-stamped with its level, to Log/client.log in the
/// writable data directory (the on-screen log and the log's listeners get every line too); and to
/// the console only the launch steps, broadcasts, warnings and errors, unless verbose. Paths under
/// the data directories are shown relative to them on the console. An error that comes again (same
/// message, chunk and line: <see cref="RepeatedErrors"/>) is written once, and then only its count,
/// at 10, 100, 1000... times.
/// </summary>
public sealed class ConsoleLog : IDisposable
{
    public const string FileName = "Log/client.log";

    /// <summary>Starts of the lines the console shows at the Info level: the launch and its broadcasts, the run's own steps.</summary>
    static readonly string[] shown =
    [
        "launch", "run launch", "broadcast ", "[server] local game server", "[server] game server",
        "headless:", "window ready", "watch:", "screenshot saved", "demo:", "input ", "font ",
        StatsReport.Prefix, NodeInspector.LogPrefix, LuaConsole.LogPrefix,
    ];

    readonly StreamWriter? file;
    readonly bool verbose;
    readonly (string Dir, string Name)[] roots;
    readonly RepeatedErrors repeated = new();

    ConsoleLog(bool verbose, string packagedDir, string dataDir)
    {
        this.verbose = verbose;
        roots = [(Slashed(dataDir), "[data]/"), (Slashed(packagedDir), "[packaged]/")];
        var path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            file = new StreamWriter(path, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{Stamp()} [Warning]   no log file ({e.Message})");
        }
    }

    /// <summary>Routes the log's console lines through a new console log until disposed.</summary>
    public static ConsoleLog Install(bool verbose, string packagedDir, string dataDir)
    {
        var log = new ConsoleLog(verbose, packagedDir, dataDir);
        Log.ConsoleWriter = log.Write;
        return log;
    }

    /// <summary>Whether the console shows a line (verbose: every line).</summary>
    public bool Shows(LogLevel level, string message) =>
        verbose || level >= LogLevel.Warning || shown.Any(s => message.StartsWith(s, StringComparison.Ordinal));

    void Write(LogLevel level, string message)
    {
        if (level >= LogLevel.Error && repeated.Add(message) is var n and > 1)
        {
            if (!IsPowerOfTen(n)) return;
            message = string.Create(CultureInfo.InvariantCulture, $"the same error {n} times: {RepeatedErrors.KeyOf(message)}");
        }
        var stamp = Stamp();
        var name = "[" + level + "]";
        file?.WriteLine($"{stamp} {name,-11} {message}");
        if (!Shows(level, message)) return;
        var w = level >= LogLevel.Error ? Console.Error : Console.Out;
        w.WriteLine($"{stamp} {name,-11} {Relative(message)}");
    }

    static bool IsPowerOfTen(int n)
    {
        while (n % 10 == 0) n /= 10;
        return n == 1;
    }

    /// <summary>The message with every path under a data directory written from that directory.</summary>
    string Relative(string message)
    {
        var text = message.Replace('\\', '/');
        foreach (var (dir, name) in roots) text = text.Replace(dir, name, StringComparison.Ordinal);
        return text;
    }

    static string Slashed(string dir) => Path.GetFullPath(dir).Replace('\\', '/').TrimEnd('/') + "/";

    static string Stamp() => TimeUtil.Clock.GetLocalNow().ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);

    public void Dispose()
    {
        if (Log.ConsoleWriter == Write) Log.ConsoleWriter = null;
        file?.Dispose();
    }
}
