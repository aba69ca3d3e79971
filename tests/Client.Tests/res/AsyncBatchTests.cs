/*
 * Loads queued bundles through AsyncLoadCom and through Lua calls to the bundle manager. Queue
 * writes a bundle file and puts its entry on the manager's waiting list. UpdateAsyncLoadList then
 * tags the batch, and activating an AsyncLoadCom loads it and broadcasts event 11 to the scripts.
 * The manager, the module map and the loader's list are static, so they are reset around each
 * test.
 */
using Client.Tests.lua;

namespace Client.Tests.res;

/// <summary>The queued batch load, ending with the broadcast to the real scripts.</summary>
public sealed class AsyncBatchTests : IDisposable
{
    readonly LuaFixture lua = new();

    public AsyncBatchTests()
    {
        // The manager and module map are cleared before the scripts start, so the scripts meet no
        // state from an earlier test.
        Single<BundleMananger>.clear();
        ModuleBundleCollector.Destroy();
        lua.StartWith();
    }

    public void Dispose()
    {
        Single<BundleMananger>.Instance.Destroy();
        // The waiting list is static; a new one keeps leftover entries from the next test's
        // loader.
        AsyncLoadCom.wait_list = new();
        lua.Dispose();
    }

    /// <summary>
    /// With write set to false the entry points to a file that does not exist, which makes its load
    /// fail.
    /// </summary>
    BundleInfo Queue(string key, bool write = true)
    {
        var file = lua.PackagedDir + "/" + key + ".res";
        if (write) new BundleWriter().AddText(key, "text of " + key).WriteFile(file);
        var info = new BundleInfo { key = key, load_path = file };
        Single<BundleMananger>.Instance.wait_prepare_loaded_list.Add(info);
        return info;
    }

    [Fact]
    public void A_batch_loads_in_the_activation_frame_and_tells_the_scripts_its_tag()
    {
        Queue("res/a");
        Queue("res/b");
        Assert.Equal(2, Single<BundleMananger>.Instance.UpdateAsyncLoadList(42));

        // Adding the component activates it, and the whole batch loads inside this call without a
        // host step. The list must therefore be tagged beforehand.
        new SceneObject("loader").AddComponent<AsyncLoadCom>();

        Assert.Equal(new[] { "res/a", "res/b" }, Single<BundleMananger>.Instance.bundleInfo_dict.Keys);
        var events = lua.Eval("local e = main.events[#main.events] return e.id, e.num");
        // Lua integers arrive as long, hence the L suffixes.
        Assert.Equal(new object[] { 11L, 42L }, events);
    }

    [Fact]
    public void Scripts_load_and_release_bundles_by_module()
    {
        Queue("res/a");
        // The module name is set before LoadBundle so that the retain is recorded under shop.
        // Unloading the module takes the count from 1 to 0, which unloads the bundle and removes
        // its entry.
        var r = lua.Eval("""
            local m = BundleMananger.Instance
            m:SetUseBin('{"res/a":true}')
            ModuleBundleCollector.SetModuleName('shop')
            local b = m:LoadBundle('res/a', nil)
            local before = m:getAssetBundleInfo('res/a').refCounter
            ModuleBundleCollector.UnloadModuleBundle('shop', false, false)
            return b.IsLoaded, before, m:getAssetBundleInfo('res/a') == nil, m:IsUseIn('res/other')
            """);
        Assert.Equal(new object[] { false, 1L, true, true }, r);
    }

    bool Finished() => lua.Eval("for _, e in ipairs(main.events) do if e.id == 11 then return true end end return false")[0] is true;

    [Fact]
    public void The_asynchronous_step_waits_for_its_request_and_a_failed_load_is_not_registered()
    {
        var loader = new SceneObject("loader").AddComponent<AsyncLoadCom>(); // empty queue: not valid, idle
        Assert.False(loader.valid);
        Queue("res/gone", write: false);
        Queue("res/a");
        // The loader was activated with an empty queue, so the list, the index and the routine are
        // set up by hand here.
        AsyncLoadCom.UdpateList(Single<BundleMananger>.Instance.wait_prepare_loaded_list);
        loader.cur_index = 0;
        loader.StartRoutine(loader.LoadFromFileAsync());
        // The routine runs up to its first wait within StartRoutine, so the request exists before
        // any host step.
        Assert.NotNull(AsyncLoadCom.request);

        // The number of frames a load takes is not fixed. The cap turns a load that never ends
        // into a failed assertion and not a hang.
        for (int i = 0; i < 10_000 && !Finished(); i++)
        {
            Assert.InRange(loader.GetProgress(), 0f, 1f);
            lua.Host.Step();
        }

        Assert.True(Finished());
        Assert.Contains("下载失败:" + lua.PackagedDir + "/res/gone.res", lua.Errors);
        Assert.Equal(new[] { "res/a" }, Single<BundleMananger>.Instance.bundleInfo_dict.Keys); // loaded by the next, plain step
        Assert.Null(AsyncLoadCom.request);
    }
}
