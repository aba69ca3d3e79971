using BenchmarkDotNet.Attributes;
using Client;
using Engine.Desktop;

namespace Bench;

/// <summary>
/// One UI template whose ten images name sprites of ten other bundles: made through the bundle
/// manager cold (every bundle file opened and checked, every PNG decoded) and warm (all loaded,
/// only counting and building), beside the same template and PNGs read as loose files.
/// </summary>
[MemoryDiagnoser]
public class BundleBench
{
    const int Dependencies = 10;
    HeadlessHost host = null!;
    string root = null!, looseTemplate = null!;
    IAssetResolver? bundleAssets;
    LooseResolver loose = null!;

    /// <summary>Assets named by path as loose PNG files: "res/depN:icon" is DIR/res/depN/icon.png.</summary>
    sealed class LooseResolver(string dir) : IAssetResolver
    {
        public bool IsAsset(Type type) => false;
        public string? PathOf(object asset) => null;
        public object? Load(string path, Type type)
        {
            var file = Path.Combine(dir, path.Replace(':', '/') + ".png");
            var texture = Graphics.Images!.Decode(File.ReadAllBytes(file), file);
            return texture == null ? null : new Sprite(texture, name: Path.GetFileNameWithoutExtension(file));
        }
    }

    [GlobalSetup(Targets = new[] { nameof(LooseFiles), nameof(ColdBundles) })]
    public void Setup()
    {
        root = Path.Combine(Path.GetTempPath(), "bundlebench-" + Guid.NewGuid().ToString("N"));
        var packaged = Path.Combine(root, "packaged");
        host = new HeadlessHost(packaged, Path.Combine(root, "writable"));
        ClientSetup.Install(host.Loop); // templates resolve their assets through the bundle manager
        GameConst.IsUseBundle = true; // from the bundle files, as a release build reads them
        Graphics.Images = new RaylibImageCodec();
        var keys = Enumerable.Range(0, Dependencies).Select(i => $"res/dep{i}").ToArray();
        foreach (var (key, i) in keys.Select((k, i) => (k, i)))
        {
            var icon = Texture.Solid(64, 64, new Color(i / 10f, 0.5f, 1f - i / 10f, 1f));
            var png = Graphics.Images.EncodePng(icon);
            new BundleWriter()
                .Add("icon.png", BundleAssetType.Texture, png)
                .Add("icon", BundleAssetType.Sprite, BundleAssetJson.Sprite("icon.png", new Rect(0, 0, 64, 64)))
                .WriteFile(Path.Combine(packaged, key + ".res"));
            Directory.CreateDirectory(Path.Combine(root, "loose", key));
            File.WriteAllBytes(Path.Combine(root, "loose", key, "icon.png"), png);
        }
        var children = string.Join(",", keys.Select((k, i) => "{\"name\":\"Icon" + i + "\",\"node\":{\"type\":\"Engine.UI.UINode\"},"
            + "\"components\":[{\"type\":\"Engine.UI.UIImage\",\"fields\":{\"Sprite\":{\"$asset\":\"" + k + ":icon\"}}}]}"));
        var template = "{\"format\":1,\"root\":{\"name\":\"Main\",\"node\":{\"type\":\"Engine.UI.UINode\"},\"children\":[" + children + "]}}";
        new BundleWriter().Add("main", BundleAssetType.Template, System.Text.Encoding.UTF8.GetBytes(template), compress: true)
            .WriteFile(Path.Combine(packaged, "res/ui/main.res"));
        looseTemplate = Path.Combine(root, "loose", "main.json");
        File.WriteAllText(looseTemplate, template);
        loose = new LooseResolver(Path.Combine(root, "loose"));
        new BundleWriter()
            .AddManifest(new BundleManifest(new Dictionary<string, string[]> { ["res/ui/main.res"] = keys.Select(k => k + ".res").ToArray() }))
            .WriteFile(Path.Combine(packaged, "res/resinfo.res"));

        Single<BundleMananger>.clear();
        var manager = Single<BundleMananger>.Instance;
        bundleAssets = Templates.Assets;
        manager.SetUseBin("{" + string.Join(",", keys.Append("res/ui/main").Append("res/resinfo").Select(k => $"\"{k}\":true")) + "}");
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
        ModuleBundleCollector.Destroy(); // the runs give back only their own retains
    }

    [Benchmark(Baseline = true)]
    public int LooseFiles()
    {
        Templates.Assets = loose;
        var o = Templates.Instantiate(ObjectTemplate.Load(looseTemplate)!);
        Templates.Assets = bundleAssets;
        return Finish(o);
    }

    [Benchmark]
    public int ColdBundles()
    {
        int n = Instantiate();
        Single<BundleMananger>.Instance.UnloadAsset("res/ui/main", false, true);
        ModuleBundleCollector.Destroy();
        return n;
    }

    [Benchmark]
    public int WarmBundles()
    {
        int n = Instantiate();
        // one retain by LoadBundle and one per sprite reference: give all of them back
        ModuleBundleCollector.UnloadModuleBundle(ModuleBundleCollector.getCurModuleName(), false, false);
        return n;
    }

    static int Instantiate()
    {
        var manager = Single<BundleMananger>.Instance;
        var template = manager.LoadBundle("res/ui/main")!.LoadAsset<ObjectTemplate>("main")!;
        return Finish(Templates.Instantiate(template));
    }

    /// <summary>Checks every image got its sprite, then destroys the tree and runs a frame, which lets go of it.</summary>
    static int Finish(SceneObject o)
    {
        int n = 0;
        foreach (var image in o.GetComponentsInChildren<UIImage>(true)) n += image.Sprite!.Texture.Width;
        o.DestroyNow();
        EngineLoop.Current.Step(1f / 60f);
        if (n != Dependencies * 64) throw new InvalidOperationException("a sprite is missing");
        return n;
    }
}
