using System.Text;
using System.Text.Json.Nodes;
using Client;
using Client.Desktop;
using ContentBuilder;

namespace EndToEnd.Tests;

/// <summary>
/// The sample game as the executable ships it: content/sample built by the content builder into a
/// packaged data directory whose server list points at the given server, and a headless loop that
/// opens the real boot scene. The client's process state is reset before and after.
/// </summary>
sealed class LaunchWorld : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "launch-" + Guid.NewGuid().ToString("N"));

    /// <param name="prepareWritable">Fills the writable data directory before the loop opens it (and reads its preferences).</param>
    /// <param name="signedIn">The platform SDK's stand-in remembers an account, so the sample's login screen signs straight in.</param>
    /// <param name="account">The account signed in (a new one of its own when null).</param>
    public LaunchWorld(string serverUrl, bool keyStore = false, Action<string>? editContent = null, Action<string>? prepareWritable = null, bool signedIn = true,
        string? account = null)
    {
        Player = account ?? "tester-" + Guid.NewGuid().ToString("N")[..8];
        var content = Path.Combine(dir, "content");
        Copy(Path.Combine(RepoRoot, "content", "sample"), content);
        var list = (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(content, "server.json")))!;
        list["desktop"]!["server_url"] = serverUrl;
        File.WriteAllText(Path.Combine(content, "server.json"), list.ToJsonString(), new UTF8Encoding(false));
        editContent?.Invoke(content);
        PackagedBuild.Run(new BuildOptions(content, PackagedDir) { ServerListKeyStore = keyStore, ReviewPacks = true });
        Directory.CreateDirectory(WritableDir);
        prepareWritable?.Invoke(WritableDir);
        ClientState.Reset();
        Log.MessageReceived += Record;
        Host = new HeadlessHost(PackagedDir, WritableDir);
        ClientSetup.Install(Host.Loop, platform: Platform);
        if (signedIn) Platform.Sdk.RememberedAccount = Player;
    }

    /// <summary>The desktop stand-ins of the platform SDK and the chat SDK, as the executable sets them.</summary>
    public DesktopPlatformHost Platform { get; } = new();

    /// <summary>
    /// The account the SDK's stand-in remembers in a signed-in world. Each world is a device of its own,
    /// and the server lets an account in only on the device it was made on: so each has its own account.
    /// </summary>
    public string Player { get; }

    /// <summary>The repository root, found from this source file's place (builds may go to any artifacts folder).</summary>
    public static string RepoRoot => Path.GetFullPath(Path.Combine(SourceDir(), "..", ".."));

    static string SourceDir([System.Runtime.CompilerServices.CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;

    public HeadlessHost Host { get; }
    public string PackagedDir => Path.Combine(dir, "packaged");
    public string WritableDir => Path.Combine(dir, "writable");
    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    void Record(string message, string stack, LogLevel level) => Lines.Add((level, message));

    public IEnumerable<string> Errors => Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message);

    /// <summary>Opens the boot scene: the entry step runs at once, the first page on the first frame.</summary>
    public void Start() => Host.Loop.Scenes.Load("boot", UIStartScene.Build);

    /// <summary>Runs 1/60 s frames until the condition holds; transfers take real time, so a real-time limit guards it.</summary>
    public void Pump(Func<bool> done, double seconds = 15) =>
        WorldSteps.Pump(Host, done, seconds, () => "; log:\n" + string.Join("\n", Lines.TakeLast(30).Select(l => l.Level + " " + l.Message)));

    /// <summary>Runs frames for this much engine time.</summary>
    public void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += 1f / 60f)
        {
            Host.Step();
            Thread.Yield();
        }
    }

    /// <summary>How many times the scripts received a broadcast with this code.</summary>
    public int Broadcasts(int code) => Lines.Count(l => l.Message.StartsWith($"broadcast {code} ", StringComparison.Ordinal));

    /// <summary>The scripts' first screen, when it is up.</summary>
    public Node? FirstScreen
    {
        get
        {
            var screen = UIManager.Instance!.GetRoot(0)!.Find("FirstScreen");
            return screen != null && screen.Owner.ActiveInHierarchy ? screen : null;
        }
    }

    public string Text(Node root, string path) => root.Find(path)?.Owner.GetComponent<UIText>()?.Text ?? "";

    /// <summary>The preferences file in the writable data directory.</summary>
    public const string PreferencesFile = "prefs.json";

    /// <summary>
    /// The game on a device in English, on its first screen, with the globals "player" (Net/player) and
    /// "game" (Game/loop) for the test's script text: a new device, or one whose saved preferences are
    /// these and whose account is this one (a restart of the game on the same device).
    /// </summary>
    public static LaunchWorld InEnglish(DevServer.DevServerHost server, string? preferences = null, Action<string>? editContent = null, string? account = null)
    {
        var world = new LaunchWorld(server.BaseUrl, editContent: editContent, account: account,
            prepareWritable: preferences == null ? null : dir => File.WriteAllText(Path.Combine(dir, PreferencesFile), preferences));
        world.Host.Loop.Device.Language = SystemLanguage.English;
        world.Start();
        world.Pump(() => world.FirstScreen != null);
        Lua("player = require 'Net/player'; game = require 'Game/loop'");
        return world;
    }

    /// <summary>Runs script text in the game's Lua state; what it returns.</summary>
    public static object[] Lua(string text) => GameLua.Instance.luaenv!.DoString(text);

    /// <summary>Runs a call of the scripts, its text up to the callback ("player.fetch("), and pumps until it answered; whether it succeeded.</summary>
    public static bool Call(LaunchWorld world, string call)
    {
        Lua($"answered = nil; {call}function(ok) answered = ok end)");
        world.Pump(() => Lua("return answered")[0] != null);
        return (bool)Lua("return answered")[0];
    }

    /// <summary>The screen the game says is up and ready (main.screen).</summary>
    public static string? Screen() => Lua("return main.screen")[0] as string;

    /// <summary>A node under the UI root that is shown.</summary>
    public static Node Shown(string name) => UIManager.Instance!.GetRoot(0)!.Find(name) is { Owner.ActiveInHierarchy: true } node ? node
        : throw new InvalidOperationException(name + " is not shown");

    /// <summary>Clicks a button and runs frames until the game says the screen is ready; the screen's root.</summary>
    public Node ClickTo(Node button, string screen, string root)
    {
        Click(button);
        Pump(() => Screen() == screen, seconds: 120);
        return Shown(root);
    }

    /// <summary>Clicks a button as the pointer would (through its click listeners).</summary>
    public static void Click(Node button) => button.Owner.GetComponent<UIButton>()!.OnClick.Invoke();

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

    static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
