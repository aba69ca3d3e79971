using Client;
using ContentBuilder;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The sample's update set (content/sample with its overlay, signed with this build's key) built once,
/// and the local server offering it as version 2 under its update path.
/// </summary>
public sealed class UpdateServerFixture : IAsyncLifetime
{
    public const int UpdateVersion = 2;
    public const string NewTitle = "星火远征 Ember Trail · 新版 v2";
    public const string NewTip = "新的远征已经开始 A new journey has begun";

    readonly string dir = Path.Combine(Path.GetTempPath(), "update-set-" + Guid.NewGuid().ToString("N"));

    public DevServerHost Server { get; private set; } = null!;
    public string SetDir => dir;
    /// <summary>The keys the set brings, as the builder reported them.</summary>
    public List<string> Changed { get; private set; } = new();

    public DevServerSettings Answers => DevServerFixture.Answers with { ResVersion = UpdateVersion, ResPath = DevServerHost.UpdatePath, UpdateDir = dir };

    public async Task InitializeAsync()
    {
        var sample = Path.Combine(LaunchWorld.RepoRoot, "content", "sample");
        Changed = UpdateSet.Run(sample, Path.Combine(sample, "overlay"), dir, UpdateVersion, LaunchDownloadedPackTests.BuildSigningKey());
        Server = await DevServerHost.StartAsync(Answers);
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    public void Reset()
    {
        Server.Settings = Answers;
        Server.UpdateFault = null;
        Server.ClearRequests();
    }

    /// <summary>The digest the set's version file lists for a key.</summary>
    public string ListedDigest(string key) =>
        System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(dir, GameConst.RES_VERSION + GameConst.RES_END)))![key]!["md5"]!.GetValue<string>();
}
