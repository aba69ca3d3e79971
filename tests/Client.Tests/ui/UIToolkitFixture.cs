using Client.Tests.lua;

namespace Client.Tests.ui;

/// <summary>
/// A real Lua state over a headless loop with a small window in the global "win": a title text,
/// an input field, a toggle, a slider, a filled image and an icon, and packaged bundles written
/// on demand (templates, clips) that the bundle manager loads.
/// </summary>
sealed class UIToolkitFixture : IDisposable
{
    public UIToolkitFixture()
    {
        Lua = new LuaFixture();
        Lua.StartWith();
        Win = UIBuild.Node("Win", new SceneObject("Canvas", new UINode()).Node);
        Win.Owner.AddComponent<UICanvas>();
        UIBuild.Text(UIBuild.Node("Title", Win), "", 20, Color.White);
        var name = UIBuild.Node("Name", Win);
        name.Owner.AddComponent<UIInputField>().TextWidget = UIBuild.Text(UIBuild.Node("Text", name), "", 20, Color.White);
        UIBuild.Node("Music", Win).Owner.AddComponent<UIToggle>();
        UIBuild.Node("Volume", Win).Owner.AddComponent<UISlider>();
        UIBuild.FillImage(UIBuild.Node("Fill", Win), Color.White);
        UIBuild.Image(UIBuild.Node("Icon", Win), Color.White);
        Set("win", Win);
    }

    public LuaFixture Lua { get; }
    public UINode Win { get; }
    public HeadlessHost Host => Lua.Host;

    public void Set(string global, object? value) => Lua.Lua.luaenv!.Interpreter[global] = value;

    public object? Eval(string text) => Lua.Eval(text).FirstOrDefault();

    public string Text(string path) => Win.Find(path)!.Owner.GetComponent<UIText>()!.Text;

    public void Step(float seconds, float dt = 0.1f)
    {
        for (float t = 0; t < seconds - 1e-4f; t += dt) Host.Step(dt);
    }

    readonly Dictionary<string, BundleWriter> bundles = new();

    /// <summary>Adds an asset to the packaged bundle at key (written by <see cref="OpenBundles"/>).</summary>
    public void AddAsset(string key, string name, BundleAssetType type, byte[] bytes)
    {
        if (!bundles.TryGetValue(key, out var w)) bundles[key] = w = new BundleWriter();
        w.Add(name, type, bytes);
    }

    public void AddTemplate(string key, string json) => AddAsset(key, Path.GetFileName(key), BundleAssetType.Template, System.Text.Encoding.UTF8.GetBytes(json));

    /// <summary>A silent WAV clip of the given seconds.</summary>
    public void AddClip(string key, float seconds) =>
        AddAsset(key, Path.GetFileName(key), BundleAssetType.AudioClip, WavWriter.Write(new short[(int)(8000 * seconds)], 1, 8000));

    /// <summary>Writes every bundle added, packaged, with an empty manifest, and opens them.</summary>
    public BundleMananger OpenBundles()
    {
        GameConst.IsUseBundle = true;
        var dir = Lua.PackagedDir.Replace('\\', '/');
        new BundleWriter().AddManifest(new BundleManifest(new Dictionary<string, string[]>())).WriteFile(dir + "/res/resinfo.res");
        foreach (var (key, w) in bundles) w.WriteFile(dir + "/" + key + ".res");
        var manager = Single<BundleMananger>.Instance;
        manager.SetUseBin("{" + string.Join(",", bundles.Keys.Append("res/resinfo").Select(k => $"\"{k}\":true")) + "}");
        manager.LoadDep();
        return manager;
    }

    public IEnumerable<string> Errors => Lua.Errors;

    public void Dispose()
    {
        Single<BundleMananger>.Instance.Destroy();
        Lua.Dispose();
    }
}
