/*
 * Drives ResManager against bundle files written to a temporary folder and checks when each kind
 * of asset is let go. Time moves only through the host (Run and Step), while release steps happen
 * only when a test calls ResManager.Update, so seconds and steps can be tested apart. The loaders
 * are static singletons: the constructor clears them and the list before Init, and Dispose unloads
 * the bundles and resets the client state again. Most tests watch the loaders' dictionaries and
 * reference counts directly.
 */
using Client.Tests.common;
using Resource;

namespace Client.Tests.res;

/// <summary>The legacy loader over real bundle files: lazy release on the stepped clock, one release per step, free lists.</summary>
public sealed class ResManagerTests : IDisposable
{
    const string Panel = "prefab/ui/panel.unity3d", Icons = "image/atlas/icons.unity3d", Lonely = "image/atlas/lonely.unity3d";
    /// <summary>
    /// The test framework builds the class anew for each test, so the fresh Guid gives each one its
    /// own folder. Backslashes become slashes because bundle paths are joined on with "/".
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "resmgr-" + Guid.NewGuid().ToString("N")).Replace('\\', '/');
    readonly HeadlessHost host;

    public ResManagerTests()
    {
        ClientState.Reset();
        host = new HeadlessHost(root + "/packaged", root + "/writable");
        ClientSetup.Install(host.Loop);
        Graphics.Images = new SizeCodec();
        BundlePathUtil.bundle_root = root + "/packaged/bundle/";
        // Panel is the one bundle with a dependency: loading it also takes a reference on Icons.
        // Lonely has the same content as Icons, but nothing depends on it.
        Write(ResLoader.MANIFEST_BUNDLE, w => w.AddManifest(new BundleManifest(new Dictionary<string, string[]> { [Panel] = new[] { Icons } })));
        Write(Panel, w => w
            .Add("Panel", BundleAssetType.Template, """{"format":1,"root":{"name":"Panel"}}"""u8.ToArray())
            .Add("Other", BundleAssetType.Template, """{"format":1,"root":{"name":"Other"}}"""u8.ToArray())
            .Add("Hidden", BundleAssetType.Template, """{"format":1,"root":{"name":"Hidden","active":false}}"""u8.ToArray()));
        // SizeCodec turns "64,32" into a blank texture 64 wide and 32 high, which the two 32 by 32
        // sprites at x 0 and x 32 split into halves.
        foreach (var atlas in new[] { Icons, Lonely })
            Write(atlas, w => w
                .Add("icons.png", BundleAssetType.Texture, "64,32"u8.ToArray())
                .Add("ok", BundleAssetType.Sprite, BundleAssetJson.Sprite("icons.png", new Rect(0, 0, 32, 32)))
                .Add("cancel", BundleAssetType.Sprite, BundleAssetJson.Sprite("icons.png", new Rect(32, 0, 32, 32))));
        Write("text/words.unity3d", w => w.AddText("hello", "Hello"));
        // Four bytes are enough for a clip here, since the tests look at names and caching and
        // play nothing.
        foreach (var audio in new[] { "audio/bgm.unity3d", "audio/shot/hit.unity3d" })
            Write(audio, w => w.Add(audio.Contains("bgm") ? "bgm" : "hit", BundleAssetType.AudioClip, "RIFF"u8.ToArray()));
        // Init must come after these clears; otherwise bundles and counts of an earlier test would
        // still be in the static loaders.
        Single<ResLoader>.clear();
        Single<ResLoaderSprite>.clear();
        Single<ResLoaderGameObject>.clear();
        Single<ResLoaderText>.clear();
        Single<ResLoaderAudio>.clear();
        ResManager.list.Clear();
        ResManager.Init();
    }

    void Write(string path, Func<BundleWriter, BundleWriter> fill) => fill(new BundleWriter()).WriteFile(BundlePathUtil.bundle_root + path);

    static ResLoader Loader => Single<ResLoader>.Instance;
    static ResLoaderGameObject Objects => Single<ResLoaderGameObject>.Instance;
    static ResLoaderSprite Sprites => Single<ResLoaderSprite>.Instance;

    public void Dispose()
    {
        ResManager.list.Clear();
        Bundle.UnloadAllBundles(true);
        host.Dispose();
        ClientState.Reset();
        // A file still held open leaves the temporary folder behind instead of failing the test.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>Release steps until one releases something; how many steps that took.</summary>
    static int StepsUntilRelease(Func<bool> released, int limit = 30)
    {
        for (int i = 1; i <= limit; i++)
        {
            ResManager.Update();
            if (released()) return i;
        }
        // -1 means nothing was released within the limit. The default of 30 leaves ample room
        // beyond the 11 steps that the pause after a release takes.
        return -1;
    }

    [Fact]
    public void A_freed_object_bundle_is_released_five_seconds_later_and_then_lets_go_of_its_atlas()
    {
        var go = ResManager.GetGameObject(Panel, "Panel", null)!;
        var panel = Loader.resbundle_dict[Panel];
        var icons = Loader.resbundle_dict[Icons];
        Assert.Equal((1, 1), (panel.ref_count, icons.ref_count));
        for (int i = 0; i < 20; i++) ResManager.Update();
        Assert.True(Objects.dict.ContainsKey(Panel)); // in use: never released

        ResManager.Destroy(go);
        Assert.False(go.ActiveSelf);
        // 4.9 seconds and then 0.2 more bracket the five-second wait: twenty steps at 4.9 release
        // nothing, while a single step at 5.1 does.
        host.Run(4.9f);
        for (int i = 0; i < 20; i++) ResManager.Update();
        Assert.True(panel.Load());

        host.Run(0.2f);
        ResManager.Update();
        Assert.False(Objects.dict.ContainsKey(Panel));
        Assert.False(Loader.resbundle_dict.ContainsKey(Panel));
        Assert.False(panel.Load());
        host.Step();
        Assert.True(go.IsDestroyed); // the free instance went with its bundle
        Assert.Equal(0, icons.ref_count);

        // Another 5.1 seconds make the atlas old enough, but no Update has run since the panel's
        // release. The ten-step pause is therefore still whole, and the eleventh step releases.
        host.Run(5.1f);
        Assert.Equal(11, StepsUntilRelease(() => !Sprites.dict.ContainsKey(Icons))); // the pause after a release
        Assert.False(icons.Load());
    }

    [Fact]
    public void A_bundle_unloaded_elsewhere_is_let_go_of_on_release_and_loads_again()
    {
        ResManager.Destroy(ResManager.GetGameObject(Panel, "Panel", null)!);
        var icons = Loader.resbundle_dict[Icons];
        // Unloads the bundle directly, so the loader still holds an entry whose bundle is already
        // gone. The release must still remove that entry and drop the reference on the atlas.
        Loader.resbundle_dict[Panel].bundle!.Unload(true);
        host.Run(5.1f);
        Assert.NotEqual(-1, StepsUntilRelease(() => !Objects.dict.ContainsKey(Panel)));
        Assert.False(Loader.resbundle_dict.ContainsKey(Panel));
        Assert.Equal(0, icons.ref_count);

        var again = ResManager.GetGameObject(Panel, "Panel", null);
        Assert.NotNull(again);
        Assert.True(Loader.resbundle_dict[Panel].Load());
    }

    [Fact]
    public void Each_step_releases_at_most_one_bundle_and_then_waits_ten_steps()
    {
        var first = ResManager.GetSprite("ok", "icons")!;
        Assert.Equal("cancel", ResManager.GetSprite("cancel", "lonely")!.Name);
        // The array has one slot per asset in the order written, so the texture leaves a null in
        // front of the two sprites.
        Assert.Equal(new[] { null, "ok", "cancel" }, ResManager.GetSpriteArr("icons").Select(s => s?.Name)); // the texture is no sprite

        host.Step();
        ResManager.Update(); // both were never referenced, so both are releasable as soon as time runs
        // Icons, requested first, goes first. One step takes just that one although Lonely is
        // releasable too.
        Assert.Equal(new[] { Lonely }, Sprites.dict.Keys);
        Assert.True(first.Texture.IsDisposed);
        Assert.Equal(11, StepsUntilRelease(() => Sprites.dict.Count == 0));
    }

    [Fact]
    public void When_the_step_counter_wraps_releases_wait_until_step_six()
    {
        ResManager.GetSprite("ok", "icons");
        host.Step();
        // The next Update wraps the counter from its maximum to 0 and sets next_time to 5. Steps 1
        // to 5 are not yet past that value, so the sixth is the first that may release.
        ResManager.cut_time = uint.MaxValue;
        ResManager.can_unload = false;
        ResManager.Update();
        Assert.Equal((0u, 5u), (ResManager.cut_time, ResManager.next_time));
        Assert.Equal(6, StepsUntilRelease(() => Sprites.dict.Count == 0));
    }

    [Fact]
    public void A_freed_object_is_handed_out_again_for_any_template_name_and_a_second_free_is_ignored()
    {
        var parent = new SceneObject("parent").Node;
        var go = ResManager.GetGameObject(Panel, "Panel", null)!;
        Assert.Equal("Panel(Clone)", go.Name);
        ResManager.Destroy(go);
        ResManager.Destroy(go);
        var panel = Objects.dict[Panel];
        // The first free took the count from 1 to 0 and put one object on the free list. Had the
        // second one counted, this would read -1 and 2.
        Assert.Equal((0, 1), (panel.ref_count, panel.free_list.Count));

        var again = ResManager.GetGameObject(Panel, "Other", parent)!;
        Assert.Same(go, again);
        Assert.Same(parent, again.Node.Parent);
        Assert.False(again.ActiveSelf); // activation is the caller's
        Assert.Equal((1, 0), (panel.ref_count, panel.free_list.Count));
        // The free list is empty again, so this request clones the named template, and the name
        // follows it.
        Assert.Equal("Other(Clone)", ResManager.GetGameObject(Panel, "Other", parent)!.Name);
    }

    [Fact]
    public void Destroying_a_handed_out_object_or_its_copy_drops_the_reference_it_holds()
    {
        var go = ResManager.GetGameObject(Panel, "Panel", null)!;
        // Cloning a handed-out object takes a reference of its own, so the count goes from 1 to 2
        // without a call to ResManager.
        var copy = Templates.Clone(go);
        var panel = Objects.dict[Panel];
        Assert.Equal(2, panel.ref_count);
        var hidden = ResManager.GetGameObject(Panel, "Hidden", null)!;
        Assert.False(hidden.ActiveSelf);
        hidden.SetActive(true); // counted when handed out, not again when it first comes alive
        Assert.Equal(3, panel.ref_count);
        // These are destroyed directly, not through ResManager.Destroy, so each gives back its
        // reference but none lands on the free list. The count is read after a frame has run.
        copy.Destroy();
        go.Destroy();
        hidden.Destroy();
        host.Step();
        Assert.Equal(0, panel.ref_count);
        Assert.Empty(panel.free_list);
    }

    [Fact]
    public void Two_releases_of_one_reference_go_below_zero_and_are_reported_once()
    {
        ResManager.GetGameObject(Panel, "Panel", null);
        using var log = new LogCapture();
        // Both calls lower the same count: one reference goes to 0, then to -1. Only the step
        // below zero logs.
        Objects.DelRef(Panel, null);
        Objects.DelRefByBundle(Panel);
        Assert.Equal(-1, Objects.dict[Panel].ref_count);
        Assert.Single(log.Lines, l => l.Message == "error 错误引用             || bundle_path -> " + Panel && l.Level == LogLevel.Error);
    }

    [Fact]
    public void Texts_are_cached_missing_ones_as_empty_and_never_released()
    {
        Assert.Equal("Hello", ResManager.GetText("hello", "text/words.unity3d"));
        Assert.Equal("", ResManager.GetText("absent", "text/words.unity3d"));
        // The miss is stored as an empty string, so the key exists even though the bundle has no
        // such text.
        Assert.Equal("", Single<ResLoaderText>.Instance.dict["text/words.unity3d"].dict["absent"]);
        using var log = new LogCapture();
        // Without a path the bundle is derived from the text's name: "none" becomes
        // text/none.unity3d, as the logged error shows.
        Assert.Equal("", ResManager.GetText("none"));
        Assert.True(log.Has("bundle no exist bundle_path:text/none.unity3d", LogLevel.Error));
        host.Run(60);
        Assert.Equal(-1, StepsUntilRelease(() => Single<ResLoaderText>.Instance.dict.Count == 0));
    }

    [Fact]
    public void Music_is_released_ten_seconds_after_its_last_request_unless_it_loops_and_effects_stay()
    {
        var audio = Single<ResLoaderAudio>.Instance;
        Assert.Equal("bgm", ResManager.GetAudioClip("bgm")!.Name);
        Assert.Equal("hit", ResManager.GetAudioClip("hit", "audio/shot/hit.unity3d")!.Name);
        // The clip under audio/shot/ is kept in shot_dict, apart from the music in dict, and that
        // is why it outlives the release below.
        Assert.Equal(new[] { "audio/shot/hit.unity3d" }, audio.shot_dict.Keys);
        host.Run(9.9f);
        ResManager.GetAudioClip("bgm", null, true);
        host.Run(30);
        for (int i = 0; i < 20; i++) ResManager.Update();
        Assert.True(audio.dict.ContainsKey("audio/bgm.unity3d")); // looping

        // A request without looping makes the clip releasable again and restarts its ten seconds:
        // it is still there after 9.9 and gone after 10.1.
        ResManager.GetAudioClip("bgm");
        host.Run(9.9f);
        ResManager.Update();
        Assert.True(audio.dict.ContainsKey("audio/bgm.unity3d"));
        host.Run(0.2f);
        Assert.True(StepsUntilRelease(() => audio.dict.Count == 0) > 0);
        Assert.Single(audio.shot_dict);
    }

    [Fact]
    public void A_legacy_image_shows_a_sprite_of_its_atlas_and_keeps_it_when_the_sprite_is_missing()
    {
        var o = new SceneObject("icon", new UINode());
        o.AddComponent<UIImage>();
        var image = o.AddComponent<ResImage>();
        Assert.Equal(ResImage.NO_SPRITE, image.sprite);
        image.UpdateImage("ok", "icons");
        Assert.Equal(("ok", "icons"), (image.sprite, image.atlas));
        // Assigning the name alone looks the sprite up in the atlas already set, here icons.
        image.sprite = "cancel";
        Assert.Equal("cancel", image.image!.Sprite!.Name);
        // The lookup fails, so neither field changes. Taking over the atlas alone would leave
        // "cancel" paired with lonely.
        image.UpdateImage("none", "lonely");
        Assert.Equal(("cancel", "icons"), (image.sprite, image.atlas));
    }
}
