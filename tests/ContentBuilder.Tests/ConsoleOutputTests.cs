/*
 * Starts the builder as a process of its own and checks everything it prints, which in-process
 * calls with string writers would not show. RunBuilder returns the exit code and the trimmed,
 * non-empty lines of both streams. The tests then require exactly one result line, plus one line
 * on the error stream when the content earns a warning.
 */
using System.Diagnostics;

namespace ContentBuilder.Tests;

/// <summary>What the builder executable prints when the build of the game runs it: its result and its warnings, nothing else.</summary>
public class ConsoleOutputTests
{
    static (int Code, string[] Out, string[] Err) RunBuilder(params string[] args)
    {
        // DOTNET_HOST_PATH, when set, names the running dotnet host; otherwise dotnet is looked up
        // on the PATH.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ContentBuilder.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        var output = new System.Text.StringBuilder();
        var err = new System.Text.StringBuilder();
        using var p = new Process { StartInfo = psi };
        // Both streams are read as they arrive, because a child blocks once an unread pipe is
        // full. Null data marks the end of a stream.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Append(e.Data).Append('\n'); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (err) err.Append(e.Data).Append('\n'); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // Without a timeout this also waits for the last output events, so both texts are complete
        // when read below.
        p.WaitForExit();
        static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return (p.ExitCode, Lines(output.ToString()), Lines(err.ToString()));
    }

    [Fact]
    public void Building_the_sample_prints_only_the_result_line()
    {
        using var w = new Workspace();
        var (code, output, errors) = RunBuilder("build", "--content", Workspace.Sample, "--out", w.Out, "--review-packs");
        Assert.True(code == 0, string.Join('\n', errors));
        Assert.Empty(errors);
        var line = Assert.Single(output);
        Assert.Matches(@"^\d+ files, Xxtea envelope, scripts protected, into ", line);
    }

    [Fact]
    public void A_build_with_a_warning_prints_the_result_line_and_the_warning()
    {
        using var w = new Workspace();
        w.Put("lua/main/main.lua", "local missing = require 'no.such.module'\nreturn {}\n");
        var (code, output, errors) = RunBuilder("build", "--content", w.Content, "--out", w.Out);
        Assert.Equal(0, code);
        Assert.StartsWith("lua/main/main.lua:1: warning: require 'no.such.module'", Assert.Single(errors));
        Assert.Contains(" files, ", Assert.Single(output));
    }
}
