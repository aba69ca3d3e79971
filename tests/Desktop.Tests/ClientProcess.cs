using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>Runs the built executable (dotnet Client.Desktop.dll) with a temporary data directory unless one is given.</summary>
sealed class ClientProcess : IDisposable
{
    /// <summary>The line the window writes once its first frame is on screen and it takes input.</summary>
    public const string ReadyLine = Engine.Desktop.DesktopWindow.ReadyLine;

    public readonly string Dir = Path.Combine(Path.GetTempPath(), "desktop-tests-" + Guid.NewGuid().ToString("N"));
    readonly System.Text.StringBuilder output = new();

    public const string ClientProgram = "Client.Desktop.dll", ServerProgram = "DevServer.dll";

    /// <summary>A client run; or a run of another program built beside it (the local server); from appDir when given (a publish folder).</summary>
    public ClientProcess(string program = ClientProgram, string? appDir = null)
    {
        Program = program;
        AppDir = appDir ?? AppContext.BaseDirectory;
        Directory.CreateDirectory(Dir);
        // the platform SDK's stand-in remembers a session, so the sample signs straight in to its first screen
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "prefs.json"), $$"""{"{{Client.Desktop.LoginPanel.ACCOUNT_PREF}}":"desktop tester"}""");
    }

    public string Program { get; }

    /// <summary>How long a run may take before it is ended as hung.</summary>
    public TimeSpan Limit { get; init; } = TimeSpan.FromSeconds(90);

    /// <summary>The folder the program runs from: the test's output folder, or a copy of it.</summary>
    public string AppDir { get; private set; }

    /// <summary>Runs from a copy of the output folder from now on, so the run can rebuild its packaged data (--watch) alone.</summary>
    public string CopyApp()
    {
        AppDir = Path.Combine(Dir, "app");
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(AppDir, Path.GetRelativePath(AppContext.BaseDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return AppDir;
    }

    /// <summary>A copy of the content folder the build made the packaged data from, to edit.</summary>
    public string CopyContent()
    {
        var from = Client.Desktop.ContentWatch.BuiltFrom!;
        var to = Path.Combine(Dir, "content");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    public string DataDir => Path.Combine(Dir, "data");

    public (int ExitCode, string Output) Run(IDictionary<string, string>? env, params string[] args) => Run(env, null, args);

    /// <summary>Runs the client to its end; whileRunning gets its process id once it has started.</summary>
    public (int ExitCode, string Output) Run(IDictionary<string, string>? env, Action<int>? whileRunning, params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppDir, Program));
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (Program == ClientProgram && !args.Contains("--data-dir"))
        {
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(DataDir);
        }
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        lock (output) output.Clear();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => Append(e.Data);
        p.ErrorDataReceived += (_, e) => Append(e.Data);
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try { whileRunning?.Invoke(p.Id); }
        catch { p.Kill(true); throw; }
        if (!p.WaitForExit(Limit))
        {
            p.Kill(true);
            throw new TimeoutException($"the client did not quit within {Limit.TotalSeconds} s\n" + Output);
        }
        p.WaitForExit(); // the rest of its output
        return (p.ExitCode, Output);
    }

    void Append(string? line)
    {
        if (line == null) return;
        lock (output)
        {
            output.Append(line).Append('\n');
            Monitor.PulseAll(output);
        }
    }

    /// <summary>What the running (or last) client has written so far, standard output and error.</summary>
    public string Output { get { lock (output) return output.ToString(); } }

    /// <summary>Waits, while the client runs, until its output holds the given text (at least times times).</summary>
    public void WaitForOutput(string text, int seconds = 60, int times = 1)
    {
        var clock = Stopwatch.StartNew();
        lock (output)
        {
            while (Occurrences(output.ToString(), text) < times)
            {
                var left = TimeSpan.FromSeconds(seconds) - clock.Elapsed;
                if (left <= TimeSpan.Zero || !Monitor.Wait(output, left))
                    throw new TimeoutException($"the client did not write \"{text}\" within {seconds} s\n{output}");
            }
        }
    }

    public static int Occurrences(string output, string text)
    {
        int n = 0;
        for (int at = output.IndexOf(text, StringComparison.Ordinal); at >= 0; at = output.IndexOf(text, at + text.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
