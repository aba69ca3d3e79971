using System.Globalization;
using System.Runtime.InteropServices;
using DevServer;

// Standalone: dotnet run --project src/DevServer -- [--port N] [--settings FILE]
string settingsPath = Path.Combine(AppContext.BaseDirectory, "devserver.json");
int port = 0;
long throttle = 0;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out port):
            i++;
            break;
        case "--throttle" when i + 1 < args.Length && long.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out throttle):
            i++;
            break;
        case "--settings" when i + 1 < args.Length:
            settingsPath = args[++i];
            break;
        default:
            Console.WriteLine("""
                Local game server and update file host, on 127.0.0.1 only.
                  --port N         port to listen on (default: a free one)
                  --settings FILE  the version answer and update folder (default: devserver.json beside the program)
                  --throttle N     serve update files at N bytes a second (to watch the update screen)
                """);
            return args[i] is "--help" or "-h" ? 0 : 2;
    }
}

DevServerSettings settings;
try { settings = DevServerSettings.Load(settingsPath); }
catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
await using var host = await DevServerHost.StartAsync(settings, port, Console.WriteLine);
if (throttle > 0) host.UpdateFault = new UpdateFault { BytesPerSecond = throttle };
Console.WriteLine($"game API    {host.BaseUrl}");
Console.WriteLine($"review API  {host.ReviewUrl}");
Console.WriteLine($"update files {host.UpdateUrl} from {settings.UpdateDir}");
var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal => { signal.Cancel = true; stop.TrySetResult(); });
await stop.Task;
Console.WriteLine("stopping");
return 0;
