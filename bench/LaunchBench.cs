using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Client;
using ContentBuilder;
using DevServer;

namespace Bench;

/// <summary>
/// The whole launch of the sample game on the headless host against the local game server in the
/// same process: a cold start from the boot scene to the scripts' first screen (broadcast 3), and a
/// full restart from that screen to the next one; beside them, the one version request the launch
/// sends, alone.
/// </summary>
/// <remarks>
/// Measured (2026-12-23, 15-core EPYC, Release, in-process): version request alone 1.33 ms; cold start
/// to broadcast 3 23.9 ms (19× the request; 6.0 MB allocated), splash frames included; restart to
/// broadcast 3 17.5 ms (14×; 1.9 MB). Both include the forced garbage collections of the table load and
/// the restart. Run: dotnet run -c Release --project bench -- --filter '*LaunchBench*'.
/// </remarks>
[MemoryDiagnoser]
[InProcess] // the local server runs in this process; each iteration is one launch (invocation count 1)
public class LaunchBench
{
    string dir = null!, packaged = null!;
    DevServerHost server = null!;
    HeadlessHost? host;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        server = DevServerHost.StartAsync(new DevServerSettings { ResVersion = 100 }).GetAwaiter().GetResult();
        dir = Path.Combine(Path.GetTempPath(), "launch-bench-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(dir, "content");
        var sample = Path.Combine(RepoRoot(), "content", "sample");
        foreach (var file in Directory.EnumerateFiles(sample, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(sample, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var list = (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(content, "server.json")))!;
        list["desktop"]!["server_url"] = server.BaseUrl;
        File.WriteAllText(Path.Combine(content, "server.json"), list.ToJsonString(), new UTF8Encoding(false));
        packaged = Path.Combine(dir, "packaged");
        PackagedBuild.Run(new BuildOptions(content, packaged));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [IterationSetup(Targets = [nameof(ColdStart), nameof(VersionRequestAlone)])]
    public void FreshHost() => host = NewHost();

    [IterationSetup(Target = nameof(Restart))]
    public void StartedGame()
    {
        host = NewHost();
        host.Loop.Scenes.Load("boot", UIStartScene.Build);
        PumpUntilTables(1);
    }

    [IterationCleanup]
    public void CloseHost()
    {
        GameLua.Instance.Dispose();
        host?.Dispose();
        host = null;
    }

    [Benchmark(Baseline = true)]
    public void VersionRequestAlone()
    {
        var request = WebRequest.PostForm(server.BaseUrl + CheckVersion.MESSAGE + ".api", [new("data", "{}")]).Send();
        while (!request.IsDone) Step();
        request.Dispose();
    }

    [Benchmark]
    public void ColdStart()
    {
        host!.Loop.Scenes.Load("boot", UIStartScene.Build);
        PumpUntilTables(1);
    }

    [Benchmark]
    public void Restart()
    {
        GameLogic.Instance.ReGameStart(true);
        PumpUntilTables(2);
    }

    HeadlessHost NewHost()
    {
        foreach (var reset in new Action[] { Single<CheckVersion>.clear, Single<AnalyticsTools>.clear, Single<BundleMananger>.clear, Single<GameLua>.clear })
            reset();
        GameConst.CanShowDefaultBg = GameConst.IsNetEncrypt = GameConst.UseWaitIn = false;
        tables = 0;
        var writable = Path.Combine(dir, "writable-" + Guid.NewGuid().ToString("N"));
        var fresh = new HeadlessHost(packaged, writable);
        ClientSetup.Install(fresh.Loop); // the list written above already names the server
        return fresh;
    }

    int tables;

    void PumpUntilTables(int count)
    {
        Log.MessageReceived += Count;
        try
        {
            var watch = Stopwatch.StartNew();
            while (tables < count)
            {
                if (watch.Elapsed.TotalSeconds > 20) throw new TimeoutException("the launch did not reach broadcast 3");
                Step();
            }
        }
        finally { Log.MessageReceived -= Count; }
    }

    void Count(string message, string stack, LogLevel level)
    {
        if (message.StartsWith("broadcast 3 ", StringComparison.Ordinal)) tables++;
    }

    void Step()
    {
        host!.Step();
        Thread.Yield();
    }

    static string RepoRoot([System.Runtime.CompilerServices.CallerFilePath] string file = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, ".."));
}
