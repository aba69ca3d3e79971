using System.Text.Json.Nodes;
using ContentBuilder;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The sample's update set signed as version 2 and again as version 3, built once; the local game
/// server, whose version answer sends the client to a scripted host of update files
/// (<see cref="ScriptedServer"/>) that the tests make misbehave.
/// </summary>
public sealed class HostileUpdateFixture : IAsyncLifetime
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "hostile-" + Guid.NewGuid().ToString("N"));

    public DevServerHost Game { get; private set; } = null!;
    public ScriptedServer Files { get; private set; } = null!;

    /// <summary>The set signed as version 2 and as version 3: res/**.res, res/version.res and its signature.</summary>
    public string Set2 => Path.Combine(dir, "2");
    public string Set3 => Path.Combine(dir, "3");

    /// <summary>Where the version answer sends the client for update files.</summary>
    public const string Prefix = "update/";

    public async Task InitializeAsync()
    {
        var sample = Path.Combine(LaunchWorld.RepoRoot, "content", "sample");
        var key = LaunchDownloadedPackTests.BuildSigningKey();
        UpdateSet.Run(sample, Path.Combine(sample, "overlay"), Set2, 2, key);
        UpdateSet.Run(sample, Path.Combine(sample, "overlay"), Set3, 3, key);
        Files = await ScriptedServer.StartAsync();
        Game = await DevServerHost.StartAsync(DevServerFixture.Answers);
    }

    public async Task DisposeAsync()
    {
        await Game.DisposeAsync();
        await Files.DisposeAsync();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>The version answer offers this version at the scripted host, which serves the set; nothing recorded yet.</summary>
    public void Offer(int version, string set)
    {
        Game.Settings = DevServerFixture.Answers with { ResVersion = version, ResPath = Files.BaseUrl + Prefix };
        Game.ClearRequests();
        Files.Clear();
        Files.Serve(set, Prefix);
    }

    /// <summary>The list of a set, as a JSON object to change.</summary>
    public static JsonObject List(string set) => (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(set, "res", "version.res")))!;

    /// <summary>The size the set's list gives a key.</summary>
    public static long ListedSize(string set, string key) => List(set)[key]!["size"]!.GetValue<long>();
}
