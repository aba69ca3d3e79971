using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>Runs the built executable (dotnet Client.Desktop.dll) with a temporary data directory.</summary>
sealed class ClientProcess : IDisposable
{
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "desktop-tests-" + Guid.NewGuid().ToString("N"));

    public ClientProcess() => Directory.CreateDirectory(Dir);

    public string DataDir => Path.Combine(Dir, "data");

    public (int ExitCode, string Output) Run(IDictionary<string, string>? env, params string[] args) => Run(env, null, args);

    /// <summary>Runs the client to its end; whileRunning gets its process id once it has started.</summary>
    public (int ExitCode, string Output) Run(IDictionary<string, string>? env, Action<int>? whileRunning, params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Client.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(DataDir);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        whileRunning?.Invoke(p.Id);
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            p.Kill(true);
            throw new TimeoutException("the client did not quit within 90 s");
        }
        return (p.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult()); // both pipes closed with the process
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
