using System.Text;
using System.Text.Json.Nodes;
using Client;
using Client.Desktop;
using ContentBuilder;

namespace EndToEnd.Tests;

/// <summary>
/// A client as the launch sets it up, over a packaged data directory built by the content builder
/// from a small content folder: the server list points at the given server, the startup
/// configuration names its entry "dev". On dispose every process-wide flag is put back.
/// </summary>
sealed class ClientWorld : IDisposable
{
    public const string ConfigJson = """{"KEY1":"QZSDK","KEY2":"dev","KEY5":"LOGONX"}""";

    readonly string dir = Path.Combine(Path.GetTempPath(), "e2e-" + Guid.NewGuid().ToString("N"));

    /// <summary>Builds the packaged directory and opens a headless loop over it.</summary>
    public ClientWorld(string serverUrl, int resVersion = 121, JsonObject? extraEntries = null)
    {
        var content = ContentDir;
        Directory.CreateDirectory(Path.Combine(content, "files"));
        Directory.CreateDirectory(Path.Combine(content, "lua"));
        var list = new JsonObject
        {
            ["dev"] = new JsonObject
            {
                ["server_url"] = serverUrl, ["channel"] = "c1", ["sdkType"] = "2", ["AnalyticsToolsCanUse"] = true,
                ["AdjustCanUse"] = "False", ["isNetEncrypt"] = "False", ["buglyId"] = "bugly-dev",
            },
        };
        foreach (var (name, entry) in extraEntries ?? new JsonObject()) list[name] = entry?.DeepClone();
        File.WriteAllText(Path.Combine(content, "server.json"), list.ToJsonString(), new UTF8Encoding(false));
        File.WriteAllText(Path.Combine(content, "files", "config2.json"), ConfigJson, new UTF8Encoding(false));
        PackagedBuild.Run(new BuildOptions(content, PackagedDir) { ResVersion = resVersion, HashNames = true });

        ClientState.Reset();
        Host = new HeadlessHost(PackagedDir, WritableDir);
        ClientSetup.Install(Host.Loop, platform: Platform);
        GameConst.IsUseBundle = GameConst.IsUseLuaBundle = true;
        LaunchHooks.ShowNotNet = () => NotNetShown++;
        LaunchHooks.CheckVersionEnd = () => VersionEnded++;
        Log.MessageReceived += Record;
        Indicator = new SceneObject("net indicator").AddComponent<UIComUtilNetIndicator>();
    }

    public HeadlessHost Host { get; }
    /// <summary>The desktop stand-ins of the platform SDK and the chat SDK, as the executable sets them.</summary>
    public DesktopPlatformHost Platform { get; } = new();
    public string ContentDir => Path.Combine(dir, "content");
    public string PackagedDir => Path.Combine(dir, "packaged");
    public string WritableDir => Path.Combine(dir, "writable");
    public UIComUtilNetIndicator Indicator { get; }
    public int NotNetShown { get; private set; }
    public int VersionEnded { get; private set; }
    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public GameNet Net => GameNet.Instance;
    public CheckVersion Version => Single<CheckVersion>.Instance;

    void Record(string message, string stack, LogLevel level) => Lines.Add((level, message));

    public bool Logged(string text, LogLevel level = LogLevel.Error) => Lines.Exists(l => l.Level == level && l.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>The entry step of the launch: path mapper, analytics, server list, startup configuration, server client, packaged version.</summary>
    public void Boot()
    {
        FileUtils.Init();
        AnalyticsTools.Instance.Init();
        GameConfigLoader.Instance.Init();
        var inPath = Single<BundleMananger>.Instance.InPath;
        var config = FileUtils.ReadText(inPath + "config2.json");
        GameConst.InitJson(config);
        Version.Init(config);
        Net.Init();
        Version.InitInVersion(FileUtils.ReadText(inPath + GameConst.RES_VERSION + GameConst.RES_END));
    }

    /// <summary>Runs frames until the condition holds; the transfers themselves take real time.</summary>
    public void Pump(Func<bool> done, double seconds = 10) => WorldSteps.Pump(Host, done, seconds, () => "");

    /// <summary>Sends the version request and runs frames until the launch was handed back (continued or no-network dialog).</summary>
    public void CheckVersionNow()
    {
        int ended = VersionEnded, notNet = NotNetShown;
        Version.SendCheckVerion();
        Pump(() => VersionEnded > ended || NotNetShown > notNet);
    }

    /// <summary>A request with a recording callback, run to its end.</summary>
    public Answer Send(int id, string message, string json, bool isSilent = true)
    {
        var answer = new Answer();
        Net.SendShort(id, message, json, isSilent, answer.Take);
        Pump(() => answer.Done);
        return answer;
    }

    /// <summary>Event names of the local analytics record, in order.</summary>
    public List<string> AnalyticsEvents() => WorldSteps.AnalyticsEvents();

    public void Dispose()
    {
        Log.MessageReceived -= Record;
        try { GameLua.Instance.Dispose(); } catch (Exception) { /* the test under way has reported it */ }
        Host.Dispose();
        ClientState.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/// <summary>What a request's callback received.</summary>
sealed class Answer
{
    public bool Done, Success;
    public string Text = "";
    public int Id;
    public string MessageName = "", Json = "";

    public void Take(bool success, string? answer, int id, string? messageName, string? json)
    {
        Done = true;
        Success = success;
        Text = answer ?? "";
        Id = id;
        MessageName = messageName ?? "";
        Json = json ?? "";
    }

    /// <summary>(code, netErrMsg) of a failure object.</summary>
    public (int Code, string Message) Failure()
    {
        var o = JsonNode.Parse(Text)!;
        return (o["code"]!.GetValue<int>(), o["netErrMsg"]!.GetValue<string>());
    }
}
