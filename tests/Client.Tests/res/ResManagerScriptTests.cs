/*
 * Runs the loader through Lua instead of C#: the script in the test calls ResManager by name and
 * hands its results back for checking. The constructor writes an empty manifest, a text bundle and
 * a template bundle under the fixture's packaged folder, clears the loader singletons so none
 * carries state from another test, and only then starts Lua. Dispose empties the static loader
 * list and unloads the bundles before the fixture goes.
 */
using Client.Tests.lua;
using Resource;

namespace Client.Tests.res;

/// <summary>Scripts reach the legacy loader by name, with the real Lua environment.</summary>
public sealed class ResManagerScriptTests : IDisposable
{
    readonly LuaFixture lua = new();

    public ResManagerScriptTests()
    {
        BundlePathUtil.bundle_root = lua.PackagedDir + "/bundle/";
        new BundleWriter().AddManifest(new BundleManifest(new Dictionary<string, string[]>())).WriteFile(BundlePathUtil.bundle_root + ResLoader.MANIFEST_BUNDLE);
        new BundleWriter().AddText("hello", "Hello").WriteFile(BundlePathUtil.bundle_root + "text/words.unity3d");
        new BundleWriter().Add("Panel", BundleAssetType.Template, """{"format":1,"root":{"name":"Panel"}}"""u8.ToArray())
            .WriteFile(BundlePathUtil.bundle_root + "prefab/ui/panel.unity3d");
        Single<ResLoader>.clear();
        Single<ResLoaderGameObject>.clear();
        Single<ResLoaderText>.clear();
        ResManager.list.Clear();
        lua.StartWith();
    }

    public void Dispose()
    {
        ResManager.list.Clear();
        Bundle.UnloadAllBundles(true);
        lua.Dispose();
    }

    [Fact]
    public void Scripts_take_texts_and_objects_and_free_them()
    {
        var r = lua.Eval("""
            ResManager.Init()
            local text = ResManager.GetText('hello', 'text/words.unity3d')
            local go = ResManager.GetGameObject('prefab/ui/panel.unity3d', 'Panel', nil)
            ResManager.Destroy(go)
            ResManager.Update()
            return text, go.Name, go.ActiveSelf, ResManager.list.Count
            """);
        // Destroy parks the object inactive rather than ending it, so its name is still readable
        // after the step. The integer count comes back from Lua as a long, hence 4L.
        Assert.Equal(new object[] { "Hello", "Panel(Clone)", false, 4L }, r);
        Assert.Empty(lua.Errors);
    }
}
