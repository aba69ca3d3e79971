
namespace Client.Tests.res;

/// <summary>
/// A host over temporary packaged and writable directories, a fresh bundle manager and module map,
/// and wall-clock time that follows the stepped engine clock.
/// </summary>
sealed class BundleFixture : IDisposable
{
    sealed class EngineClock(Clock clock) : TimeProvider
    {
        readonly DateTimeOffset start = new(2026, 12, 23, 8, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => start.AddSeconds(clock.UnscaledTime);
    }

    readonly string root = Path.Combine(Path.GetTempPath(), "bundlemgr-" + Guid.NewGuid().ToString("N"));

    public BundleFixture()
    {
        Packaged = Path.Combine(root, "packaged").Replace('\\', '/');
        Writable = Path.Combine(root, "writable").Replace('\\', '/');
        Directory.CreateDirectory(Packaged);
        ClientState.Reset();
        Host = new HeadlessHost(Packaged, Writable);
        ClientSetup.Install(Host.Loop);
        TimeUtil.Clock = new EngineClock(Host.Loop.Time);
        ModuleBundleCollector.Destroy();
        ModuleBundleCollector.SetModuleName("_Default_");
    }

    public HeadlessHost Host { get; }
    public string Packaged { get; }
    public string Writable { get; }
    public BundleMananger Manager => Single<BundleMananger>.Instance;

    /// <summary>Writes a bundle holding one text asset named after the key.</summary>
    public void WriteBundle(string key, bool packaged = true, string? text = null) =>
        new BundleWriter().AddText(key, text ?? "text of " + key).WriteFile(FileOf(key, packaged));

    public string FileOf(string key, bool packaged) => (packaged ? Packaged : Writable) + "/" + key + ".res";

    /// <summary>Writes the root manifest "res/resinfo.res" into the packaged directory.</summary>
    public void WriteManifest(Dictionary<string, string[]> dependencies) =>
        new BundleWriter().AddManifest(new BundleManifest(dependencies)).WriteFile(FileOf("res/resinfo", true));

    /// <summary>
    /// The usual graph: "res/ui/main" needs "res/common" and "res/atlas/icons", the atlas needs
    /// "res/common" too, and "res/ui/other" needs "res/common". All packaged, manifest loaded.
    /// </summary>
    public void StandardGraph()
    {
        WriteManifest(new()
        {
            ["res/ui/main.res"] = new[] { "res/common.res", "res/atlas/icons.res" },
            ["res/atlas/icons.res"] = new[] { "res/common.res" },
            ["res/ui/other.res"] = new[] { "res/common.res" },
        });
        foreach (var key in new[] { "res/ui/main", "res/atlas/icons", "res/common", "res/ui/other" }) WriteBundle(key);
        Manager.SetUseBin("""{"res/resinfo":true,"res/ui/main":true,"res/atlas/icons":true,"res/common":true,"res/ui/other":true}""");
        Manager.LoadDep();
    }

    /// <summary>Reference count of a key, or null when it is not tracked.</summary>
    public int? Count(string key) => Manager.getAssetBundleInfo(key)?.refCounter;

    public void Dispose()
    {
        Single<BundleMananger>.Instance.Destroy();
        ModuleBundleCollector.Destroy();
        Host.Dispose();
        ClientState.Reset();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
