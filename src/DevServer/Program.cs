/*
 * Runs the server from the console until Ctrl+C or SIGTERM. Arguments, settings and host come in
 * that order, each needing the one before, and a handled failure prints to standard error and ends
 * the run. Exit codes are 2 for bad arguments, 1 for failed settings or start, 0 otherwise.
 */
using System.Runtime.InteropServices;
using DevServer;

// Standalone: dotnet run --project src/DevServer -- [--port N] [--settings FILE] [--throttle N]
var (options, error) = ServerOptions.Parse(args);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(ServerOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(ServerOptions.Usage);
    return 0;
}

DevServerSettings settings;
try { settings = DevServerSettings.Load(options.SettingsPath); }
catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
DevServerHost host;
try { host = await DevServerHost.StartAsync(settings, options.Port, Console.WriteLine); }
catch (InvalidDataException e)
{
    // a table the server checks against is missing or broken
    Console.Error.WriteLine(e.Message);
    return 1;
}
catch (IOException e)
{
    // the port is taken, or listening on it is not allowed
    Console.Error.WriteLine($"cannot listen on 127.0.0.1:{options.Port}: {e.Message} (choose another with --port, or 0 for a free one)");
    return 1;
}
// Disposes the host on leaving; the try above needs host declared separately.
await using var running = host;
// The other switches keep their defaults, so every file is slowed without limit: 400 B/s sends
// 20-byte chunks, 50 ms apart.
if (options.Throttle > 0) host.UpdateFault = new UpdateFault { BytesPerSecond = options.Throttle };
Console.WriteLine($"game API    {host.BaseUrl}");
Console.WriteLine($"review API  {host.ReviewUrl}");
Console.WriteLine($"update files {host.UpdateUrl} from {settings.UpdateDir}");
Console.WriteLine($"players     {(settings.DataDir.Length > 0 ? settings.DataDir : "in memory")}");
if (host.PlayersNotice is { } notice) Console.Error.WriteLine(notice);
var stop = new TaskCompletionSource();
// Cancel stops the runtime ending the process, so the host is still disposed; TrySetResult
// tolerates a repeated signal.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal => { signal.Cancel = true; stop.TrySetResult(); });
await stop.Task;
Console.WriteLine("stopping");
return 0;
