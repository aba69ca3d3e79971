/*
 * Checks how the bundle manager counts references and when it unloads. Loading a bundle retains it
 * and its dependencies and records each retain under the current module, so that releasing the
 * module can give them all back. A release may unload at once or be delayed, leaving bundles at
 * zero for a later clean-up. Most tests use the fixture's standard graph, where main needs common
 * and icons, and icons needs common as well.
 */
using Client.Tests.common;

namespace Client.Tests.res;

public sealed class BundleCountingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own
    /// directories and manager state.
    /// </summary>
    readonly BundleFixture f = new();
    public void Dispose() => f.Dispose();

    BundleMananger M => f.Manager;

    [Fact]
    public void Loading_twice_retains_each_bundle_twice_and_one_module_release_gives_it_all_back()
    {
        f.StandardGraph();
        ModuleBundleCollector.SetModuleName("base");
        M.LoadBundle("res/common");
        ModuleBundleCollector.SetModuleName("shop");
        // Keys ignore case: this load and the next reach the same bundle.
        var first = M.LoadBundle("RES/UI/MAIN");
        var second = M.LoadBundle("res/ui/main");

        Assert.Same(first, second);
        Assert.Equal("text of res/ui/main", first!.LoadAsset<TextAsset>("res/ui/main")!.Text);
        // One load of main retains common once, although both main and icons need it. So common
        // has 1 from base and 2 from shop, and the other two have 2 each.
        Assert.Equal((3, 2, 2), (f.Count("res/common"), f.Count("res/atlas/icons"), f.Count("res/ui/main")));
        Assert.Equal(new[] { "res/common", "res/atlas/icons", "res/ui/main", "res/common", "res/atlas/icons", "res/ui/main" },
            ModuleBundleCollector.moduleWithBundleMap["shop"]);

        // The six recorded retains are released: common falls from 3 to 1 and stays, while icons
        // and main reach 0 and are unloaded.
        Assert.True(ModuleBundleCollector.UnloadModuleBundle("shop", false, false));

        Assert.Equal(1, f.Count("res/common"));
        Assert.True(M.bundle_dict["res/common"].IsLoaded);
        Assert.Null(f.Count("res/ui/main"));
        Assert.False(M.bundle_dict.ContainsKey("res/atlas/icons"));
        Assert.False(first.IsLoaded);
        Assert.Empty(ModuleBundleCollector.moduleWithBundleMap["shop"]);
        // A known module keeps its emptied list, so a second release still returns true; a name
        // without a list gives false.
        Assert.True(ModuleBundleCollector.UnloadModuleBundle("shop", false, false));
        Assert.False(ModuleBundleCollector.UnloadModuleBundle("never", false, false));
    }

    [Fact]
    public void A_release_at_zero_stays_at_zero_and_unloads_nothing()
    {
        f.StandardGraph();
        var common = M.LoadBundle("res/common")!;
        M.ReleaseSingleRefCount("res/common", true);
        // The name with its .res suffix reaches the same entry. The count is already 0 and must
        // not become negative, or the retain below would give 0.
        M.ReleaseSingleRefCount("res/common.res", true);
        Assert.Equal(0, f.Count("res/common"));
        Assert.True(common.IsLoaded);

        M.RetainSingleRefCount("res/common");
        Assert.Equal(1, f.Count("res/common"));
        Assert.Single(ModuleBundleCollector.moduleWithBundleMap["_Default_"]); // plain retains are not collected
    }

    [Fact]
    public void Delayed_releases_wait_for_the_two_clean_ups_on_the_stepped_clock()
    {
        f.StandardGraph();
        var main = M.LoadBundle("res/ui/main")!;
        // The full release also covers the dependencies. Being delayed, it leaves all three loaded
        // at zero.
        M.ReleaseFullRefCount("res/ui/main", true);
        Assert.Equal((0, 0, 0), (f.Count("res/common"), f.Count("res/atlas/icons"), f.Count("res/ui/main")));
        Assert.True(main.IsLoaded);

        // The fixture's clock follows the host, so a minute of idle time passes without any real
        // waiting.
        f.Host.Run(60f, 0.5f);
        M.CleanLongTimeUnuseBundle(60, false);
        Assert.True(main.IsLoaded); // exactly 60 s idle is not longer than 60

        f.Host.Run(1f, 0.5f);
        M.CleanLongTimeUnuseBundle(60, false);
        Assert.False(main.IsLoaded);
        Assert.Equal(3, M.bundleInfo_dict.Count); // entries stay, with their unloaded handles

        var again = M.LoadBundle("res/ui/main")!; // an unloaded handle is loaded again, not returned dead
        Assert.True(again.IsLoaded);
        Assert.NotSame(main, again);
        Assert.Same(again, M.bundle_dict["res/ui/main"]);
        // The reload must replace the handle in both tables; if one kept the dead handle, the two
        // would disagree about what is loaded.
        Assert.Same(again, M.getAssetBundleInfo("res/ui/main")!.asset_bundle);
        Assert.Equal("text of res/ui/main", again.LoadAsset<TextAsset>("res/ui/main")!.Text);
        Assert.Equal(1, f.Count("res/ui/main"));

        M.ReleaseFullRefCount("res/ui/main", true);
        // This clean-up asks for no idle time, so bundles released a moment ago go as well, and
        // here their entries go too.
        M.CleanAllUnuseBundle(true);
        Assert.Empty(M.bundleInfo_dict);
        Assert.Empty(M.bundle_dict);
        Assert.False(again.IsLoaded);
    }

    [Fact]
    public void A_forced_unload_removes_shared_dependencies_still_used_by_other_bundles()
    {
        f.StandardGraph();
        M.LoadBundle("res/ui/main");
        var other = M.LoadBundle("res/ui/other")!;
        var common = M.bundle_dict["res/common"];
        Assert.Equal(2, f.Count("res/common"));

        // Force ignores the count of 2 on common: main and both its dependencies are removed,
        // while other stays loaded without common.
        M.UnloadAsset("res/ui/main", false, true);

        Assert.Equal(new[] { "res/ui/other" }, M.bundleInfo_dict.Keys);
        Assert.Equal(new[] { "res/ui/other" }, M.bundle_dict.Keys);
        Assert.False(common.IsLoaded);
        Assert.True(other.IsLoaded);
    }

    [Fact]
    public void An_unforced_unload_releases_then_drops_every_entry_left_at_zero()
    {
        f.StandardGraph();
        M.LoadBundle("res/ui/other");
        var early = M.bundle_dict["res/ui/other"];
        M.ReleaseSingleRefCount("res/ui/other", true); // left at 0, still loaded
        // Now common stands at 2 (other and main), icons and main at 1, and other at 0.
        M.LoadBundle("res/ui/main");

        M.UnloadAsset("res/ui/main", true, false); // delayed: counts drop, nothing removed
        Assert.Equal(4, M.bundleInfo_dict.Count);
        // The delayed unload left common at 1 and main and icons at 0; this puts them back to 2, 1
        // and 1.
        M.RetainFullRefCount("res/ui/main");
        // The release takes common to 1 and main and icons to 0. The sweep that follows removes
        // all entries at zero, so other goes too although this call did not name it.
        M.UnloadAsset("res/ui/main", false, false);

        Assert.Equal(new[] { "res/common" }, M.bundleInfo_dict.Keys); // common: other's retain
        Assert.False(early.IsLoaded); // dropped from the tables means unloaded, never kept untracked
    }

    [Fact]
    public void Missing_dependencies_are_counted_once_until_cleared()
    {
        f.StandardGraph();
        M.LoadBundle("res/common");
        // Of the two dependencies common is loaded, so just icons is missing; main itself is not
        // counted. The second call gives 0 because icons was counted already, and true clears that
        // memory first.
        Assert.Equal(1, M.GetDepCount("res/ui/main", false));
        Assert.Equal(0, M.GetDepCount("res/ui/main", false));
        Assert.Equal(1, M.GetDepCount("res/ui/main", true));
        using var log = new LogCapture();
        Assert.Equal(0, M.GetDepCount("res/nothing", true));
        Assert.True(log.Has("资源不存在:res/nothing", LogLevel.Error));
    }

    [Fact]
    public void The_listing_has_a_header_and_one_line_per_bundle()
    {
        f.StandardGraph();
        GameConst.UseLog = true;
        M.LoadBundle("res/atlas/icons");
        f.Host.Run(5f, 1f);
        using var log = new LogCapture();
        M.dumpAllBundles();
        var dump = log.Lines.Single(l => l.Message.StartsWith("BundleManager dumpAllBundles", StringComparison.Ordinal)).Message;
        // Loading icons brings in common first, so common is listed first. The idle time is the
        // five seconds stepped above.
        Assert.Equal("BundleManager dumpAllBundles 【2】>>>>\n[1] Ab包：res/common，引用计数:1, 距离上次使用：5秒\n[2] Ab包：res/atlas/icons，引用计数:1, 距离上次使用：5秒", dump);
    }

    [Fact]
    public void Destroy_unloads_everything_keeps_the_flags_and_needs_the_manifest_again()
    {
        f.StandardGraph();
        var main = M.LoadBundle("res/ui/main")!;
        M.Destroy();
        Assert.False(main.IsLoaded);
        Assert.Empty(M.bundleInfo_dict);
        Assert.Null(M.manifest);
        // The location flags outlive Destroy but the manifest does not, so LoadDep must run again
        // before dependencies can be looked up.
        Assert.True(M.info_dict.ContainsKey("res/ui/main"));
        using var log = new LogCapture();
        Assert.Empty(M.GetDependencies("res/ui/main"));
        Assert.True(log.Has("【BundleManager GetDependencies】failed, you should init manifest first", LogLevel.Error));
    }
}
