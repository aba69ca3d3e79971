/*
 * Turns the command-line arguments into one options object, reading left to right over preset
 * defaults. Parse stops at the first argument it cannot accept and returns null options with the
 * reason; otherwise the error is null. An option given twice keeps its last value.
 */
using System.Globalization;

namespace DevServer;

/// <summary>The standalone server's command line.</summary>
public sealed class ServerOptions
{
    public const string Usage = """
        Local game server and update file host, on 127.0.0.1 only.
          --port N         port to listen on, 1 to 65535 (default, or 0: a free one)
          --settings FILE  the version answer and update folder (default: devserver.json beside the program)
          --throttle N     serve update files at N bytes a second (to watch the update screen)
          --help           show this text
        """;

    public int Port { get; private set; }
    public string SettingsPath { get; private set; } = Path.Combine(AppContext.BaseDirectory, "devserver.json");
    /// <summary>Bytes a second for update files; 0 serves them at full speed.</summary>
    public long Throttle { get; private set; }
    public bool Help { get; private set; }

    /// <summary>The options, or the reason they are not valid.</summary>
    public static (ServerOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new ServerOptions();
        for (int i = 0; i < args.Count; i++)
        {
            // Null when the option is the last argument. A case that uses the value also advances
            // i past it: in "--port 8080 --help", i goes from 0 to 1 there and the loop moves on
            // to 2, "--help".
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                // Parsing goes on, so a bad argument after --help still gives an error.
                case "--help" or "-h": o.Help = true; break;
                case "--port":
                    // NumberStyles.None admits digits only, so "-1" and "+80" fail and no lower
                    // bound is needed; 65536 parses but fails the range check.
                    if (value == null || !int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
                        return (null, $"--port needs a port number from 0 to 65535, not '{value}'");
                    o.Port = port;
                    i++;
                    break;
                case "--throttle":
                    if (value == null || !long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var rate))
                        return (null, $"--throttle needs a number of bytes a second, not '{value}'");
                    o.Throttle = rate;
                    i++;
                    break;
                case "--settings":
                    // In "--settings --port 80" the file name was left out, and this reports it
                    // instead of taking "--port" as the path.
                    if (value == null || value.StartsWith("--", StringComparison.Ordinal)) return (null, "--settings needs a file");
                    o.SettingsPath = value;
                    i++;
                    break;
                default: return (null, $"unknown option '{args[i]}'");
            }
        }
        return (o, null);
    }
}
