using System.Text;
using BenchmarkDotNet.Attributes;
using Client;
using Engine;

namespace Bench;

/// <summary>
/// Loading one bundle with 10 dependencies through the bundle manager and reading every asset of
/// the 11 bundles: cold (every file opened and checked) and warm (all already loaded, only the
/// counting), beside reading the same 33 assets as loose files.
/// </summary>
[MemoryDiagnoser]
public class BundleBench
{
    const int Dependencies = 10;
    HeadlessHost host = null!;
    string root = null!;
    string[] keys = null!;
    string[] looseFiles = null!;

    [GlobalSetup(Targets = new[] { nameof(LooseFiles), nameof(ColdBundles) })]
    public void Setup()
    {
        root = Path.Combine(Path.GetTempPath(), "bundlebench-" + Guid.NewGuid().ToString("N"));
        var packaged = Path.Combine(root, "packaged");
        host = new HeadlessHost(packaged, Path.Combine(root, "writable"));
        keys = Enumerable.Range(0, Dependencies).Select(i => $"res/dep{i}").Append("res/ui/main").ToArray();
        var loose = new List<string>();
        var random = new Random(7);
        foreach (var key in keys)
        {
            var story = string.Concat(Enumerable.Repeat($"{key} tells a story. ", 800)); // ~16 KB, compresses well
            var blob = new byte[64 * 1024];
            random.NextBytes(blob);
            var small = "name=" + key;
            new BundleWriter()
                .AddText("story", story, compress: true)
                .Add("blob", BundleAssetType.Bytes, blob)
                .AddText("small", small)
                .WriteFile(Path.Combine(packaged, key + ".res"));
            var dir = Path.Combine(root, "loose", key);
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "story.txt"), story);
            File.WriteAllBytes(Path.Combine(dir, "blob.bytes"), blob);
            File.WriteAllText(Path.Combine(dir, "small.txt"), small);
            loose.AddRange(new[] { "story.txt", "blob.bytes", "small.txt" }.Select(n => Path.Combine(dir, n)));
        }
        looseFiles = loose.ToArray();
        new BundleWriter()
            .AddManifest(new BundleManifest(new Dictionary<string, string[]>
            {
                ["res/ui/main.res"] = keys[..Dependencies].Select(k => k + ".res").ToArray(),
            }))
            .WriteFile(Path.Combine(packaged, "res/resinfo.res"));

        var manager = Single<BundleMananger>.Instance;
        manager.SetUseBin("{" + string.Join(",", keys.Append("res/resinfo").Select(k => $"\"{k}\":true")) + "}");
        manager.LoadDep();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Single<BundleMananger>.Instance.Destroy();
        host.Dispose();
        Directory.Delete(root, true);
    }

    /// <summary>Warm runs start with the 11 bundles loaded and retained once, so releases never unload them.</summary>
    [GlobalSetup(Target = nameof(WarmBundles))]
    public void SetupWarm()
    {
        Setup();
        Single<BundleMananger>.Instance.LoadBundle("res/ui/main");
    }

    [Benchmark(Baseline = true)]
    public int LooseFiles()
    {
        int total = 0;
        foreach (var file in looseFiles)
            total += file.EndsWith(".txt", StringComparison.Ordinal) ? File.ReadAllText(file).Length : File.ReadAllBytes(file).Length;
        return total;
    }

    [Benchmark]
    public int ColdBundles()
    {
        var manager = Single<BundleMananger>.Instance;
        manager.LoadBundle("res/ui/main");
        int total = ReadAll(manager);
        manager.UnloadAsset("res/ui/main", false, true);
        ModuleBundleCollector.Destroy();
        return total;
    }

    [Benchmark]
    public int WarmBundles()
    {
        var manager = Single<BundleMananger>.Instance;
        manager.LoadBundle("res/ui/main");
        int total = ReadAll(manager);
        manager.ReleaseFullRefCount("res/ui/main", false);
        ModuleBundleCollector.Destroy();
        return total;
    }

    int ReadAll(BundleMananger manager)
    {
        int total = 0;
        foreach (var key in keys)
        {
            var bundle = manager.bundle_dict[key];
            total += bundle.LoadAsset<TextAsset>("story")!.Text.Length;
            total += bundle.LoadAsset<byte[]>("blob")!.Length;
            total += Encoding.UTF8.GetByteCount(bundle.LoadAsset<TextAsset>("small")!.Text);
        }
        return total;
    }
}
