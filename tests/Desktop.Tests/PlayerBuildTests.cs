/*
 * Runs `dotnet publish` for the desktop client into a fresh temp folder and checks the result from
 * outside, by its files, its assembly references and the behaviour of the started program. Both
 * tests follow the same path: Publish builds into the folder and returns its output directory,
 * ClientProcess starts the program found there, and the finally block removes the folder. The
 * player test also needs a second process, the server, whose address is known only once it has
 * printed it, so the client's run is nested inside the server's.
 */
using System.Diagnostics;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Client.Desktop;

namespace Desktop.Tests;

/// <summary>
/// Published folders: the player build's (DevelopmentBuild=false), without the developer tools, plays the
/// sample against a server in a process of its own, the standalone local server here; a development
/// publish carries what its demo needs.
/// </summary>
public partial class PlayerBuildTests
{
    [Fact]
    public async Task The_player_publish_holds_no_developer_tools_and_plays_against_a_standalone_server()
    {
        var dir = Path.Combine(Path.GetTempPath(), "player-build-" + Guid.NewGuid().ToString("N"));
        try
        {
            var player = await Publish(dir, development: false);
            // Paths are made relative to the publish folder, so the exact names below match only
            // at its top level and the prefixes match from its root.
            var files = Directory.EnumerateFiles(player, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(player, f)).ToList();
            Assert.Contains("Client.Desktop.dll", files);
            Assert.Contains(files, f => f.StartsWith("Data", StringComparison.Ordinal) && f.EndsWith("lua.res", StringComparison.Ordinal));
            Assert.DoesNotContain(files, f => f is "ContentBuilder.dll" or "DevServer.dll" || f.StartsWith("Microsoft.AspNetCore.", StringComparison.Ordinal) || f.StartsWith("DemoUpdate", StringComparison.Ordinal));
            // A shared framework is named in the runtime config and its assemblies need not be
            // copied, so the file list alone could miss a dependency on it.
            Assert.DoesNotContain("Microsoft.AspNetCore", File.ReadAllText(Path.Combine(player, "Client.Desktop.runtimeconfig.json")));
            // The list must match exactly and in ordinal order: a further project or package
            // referenced by the client fails here until it is added.
            Assert.Equal(["Client", "Engine", "Engine.Desktop", "Formats"], ProjectsUsed(Path.Combine(player, "Client.Desktop.dll")));

            using var client = new ClientProcess(appDir: player);
            File.Delete(Path.Combine(client.DataDir, "prefs.json")); // a first start: the headless run signs in
            foreach (var (option, line) in new[] { ("--demo", "--demo is only in development builds"), ("--watch", "--watch is only in development builds") })
            {
                // A refused option must end the run with exit code 2 and its message as the very
                // first output.
                var (refused, said) = client.Run(null, option, "--headless");
                Assert.True(refused == 2 && said.StartsWith(line, StringComparison.Ordinal), said);
            }

            File.WriteAllText(Path.Combine(dir, "server.json"), $$"""{"dataDir": "{{Path.Combine(dir, "players")}}"}""");
            using var server = new ClientProcess(ClientProcess.ServerProgram);
            (int Code, string Output) run = default;
            // The callback runs while the server is up. It leaves the client's result in `run`,
            // which is checked after the server has ended.
            server.Run(null, pid =>
            {
                server.WaitForOutput("game API");
                var url = ServerUrl().Match(server.Output).Groups[1].Value;
                run = client.Run(null, "--server", url, "--headless", "--count-from", "screen home", "--frames", "30");
                Assert.Contains("[server] game server " + url, run.Output);
                // The server has no frame limit to end it, so it is killed here; its own exit code
                // is not checked.
                Process.GetProcessById(pid).Kill();
            }, "--port", "0", "--settings", Path.Combine(dir, "server.json"));

            Assert.True(run.Code == 0, run.Output);
            Assert.Contains("headless: signed in as \"player\"", run.Output);
            Assert.DoesNotContain("local game server", run.Output);
            Assert.Contains("screen home", File.ReadAllText(Path.Combine(client.DataDir, "Log", "client.log")));
        }
        finally
        {
            // A leftover temp folder must not fail the test or hide an assertion's message. A
            // folder that was never created lands here too, as DirectoryNotFoundException is an
            // IOException.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The assemblies an assembly file references, but the runtime's own.</summary>
    static List<string> ProjectsUsed(string assembly)
    {
        // Reads the metadata without loading the assembly into the test process. The names are put
        // in a list before the reader, which owns the stream, is disposed.
        using var pe = new PEReader(File.OpenRead(assembly));
        var metadata = pe.GetMetadataReader();
        return metadata.AssemblyReferences.Select(r => metadata.GetString(metadata.GetAssemblyReference(r).Name))
            .Where(n => !n.StartsWith("System", StringComparison.Ordinal) && !n.StartsWith("Microsoft.Win32", StringComparison.Ordinal) && n != "netstandard")
            .Order(StringComparer.Ordinal).ToList();
    }

    [Fact]
    public async Task A_development_publish_plays_the_whole_demo_from_its_folder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "development-publish-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var client = new ClientProcess(appDir: await Publish(dir, development: true));
            var (code, output) = client.Run(null, "--demo", "--headless", "--unpaced");
            Assert.True(code == 0, output);
            // The expected number comes from the step list itself, so adding a step needs no
            // change here.
            Assert.Contains($"demo: all {DemoSteps.All().Count} steps done", output);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [GeneratedRegex(@"game API\s+(http://127\.0\.0\.1:\d+/)")]
    private static partial Regex ServerUrl();

    /// <summary>A release publish into dir/out, a development or a player build, built apart from the tests' own build (dir/artifacts).</summary>
    static async Task<string> Publish(string dir, bool development)
    {
        var output = Path.Combine(dir, "out");
        // The dotnet command line sets DOTNET_HOST_PATH for its children, so the publish uses the
        // same host as the test run; otherwise the one on PATH serves.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        // the sample's made media are in the content folder already: the tests' own build made them
        foreach (var a in new[] { "publish", Path.Combine(RepoRoot(), "src", "Client.Desktop"), "-c", "Release", "-p:DevelopmentBuild=" + (development ? "true" : "false"),
                     "-p:GenerateSampleMedia=false", "--artifacts-path", Path.Combine(dir, "artifacts"), "-o", output })
            psi.ArgumentList.Add(a);
        // the test host's own build variables would point the publish at the tests' build
        foreach (var name in psi.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList()) psi.Environment.Remove(name);
        using var p = Process.Start(psi)!;
        // Both pipes are drained from the start: a child blocked on a full pipe would never exit,
        // and the wait below would run into its limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(10)))
        {
            try { await p.WaitForExitAsync(limit.Token); }
            catch (OperationCanceledException)
            {
                // Takes the child processes down as well, since a publish can start build
                // processes of its own.
                p.Kill(true);
                Assert.Fail("the publish did not end within 10 minutes");
            }
        }
        Assert.True(p.ExitCode == 0, await stdout + await stderr);
        return output;
    }

    /// <summary>
    /// The compiler fills in this source file's path, and two levels above its folder is the root:
    /// /r/tests/Desktop.Tests gives /r. Moving the file to another depth breaks this.
    /// </summary>
    static string RepoRoot([CallerFilePath] string file = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, "..", ".."));
}
