/*
 * Loads templates, texts, sprites, textures, sounds and skeletons from bundles written to a
 * temporary directory, and checks what comes back, what stays counted and what is logged. The
 * constructor builds an atlas and a panel in a "res" and an "x_res" variant that differ in sprite
 * rectangle and root name, so a result tells which variant was read. It writes the files first,
 * then lists them with SetUseBin and loads the manifest with LoadDep. Settings and review lists
 * are static, so Dispose clears the lists and the fixture resets the client state.
 */
using Client.Tests.common;

namespace Client.Tests.res;

/// <summary>The loading facade, sprites from atlases, atlas requests by tag and template assets, over real bundle files.</summary>
public sealed class LoadingTests : IDisposable
{
    /// <summary>
    /// The bundle name is the part after "%" with "#" in place of "/": here
    /// "res/image/atlas/icons", to which the requester adds ".res".
    /// </summary>
    const string Tag = "Atlas%res#image#atlas#icons";
    /// <summary>
    /// Field initializers run before the constructor body, so the fixture's state reset comes
    /// before the settings made there and does not undo them.
    /// </summary>
    readonly BundleFixture f = new();

    public LoadingTests()
    {
        Graphics.Images = new SizeCodec();
        GameConst.IsUseBundle = true;
        // The plain atlas alone gets a dependency; the "x_res" atlas has none in this manifest.
        f.WriteManifest(new() { ["res/image/atlas/icons.res"] = new[] { "res/image/tex/icons.res" } });
        new BundleWriter().Add("icons.png", BundleAssetType.Texture, "64,32"u8.ToArray()).WriteFile(f.FileOf("res/image/tex/icons", true));
        // Both atlases hold a sprite "ok" on a 64 by 32 texture: x = 0 takes the left half in
        // "res", x = 32 the right half in "x_res".
        foreach (var (key, x) in new[] { ("res/image/atlas/icons", 0), ("x_res/image/atlas/icons", 32) })
            new BundleWriter()
                .Add("icons.png", BundleAssetType.Texture, "64,32"u8.ToArray())
                .Add("ok", BundleAssetType.Sprite, BundleAssetJson.Sprite("icons.png", new Rect(x, 0, 32, 32)))
                .Add(Tag, BundleAssetType.Atlas, BundleAssetJson.Atlas(new[] { "ok" }))
                .WriteFile(f.FileOf(key, true));
        new BundleWriter()
            .Add("panel", BundleAssetType.Template, """{"format":1,"root":{"name":"Panel"}}"""u8.ToArray())
            .AddText("notes", "second asset")
            .WriteFile(f.FileOf("res/prefab/ui/panel", true));
        new BundleWriter().Add("panel", BundleAssetType.Template, """{"format":1,"root":{"name":"ReviewPanel"}}"""u8.ToArray())
            .WriteFile(f.FileOf("x_res/prefab/ui/panel", true));
        // "res/text/none" is listed without a file on disk, which gives the tests a bundle that is
        // expected but missing.
        f.Manager.SetUseBin("""{"res/resinfo":true,"res/image/atlas/icons":true,"x_res/image/atlas/icons":true,"res/image/tex/icons":true,"res/prefab/ui/panel":true,"x_res/prefab/ui/panel":true,"res/text/none":true}""");
        f.Manager.LoadDep();
        ResAudit.clear();
    }

    public void Dispose()
    {
        ResAudit.clear();
        f.Dispose();
    }

    [Fact]
    public void Each_load_retains_the_bundle_and_a_missing_bundle_is_logged()
    {
        Assert.Equal("Panel", LoadUtil.LoadGameObject("res/prefab/ui/panel")!.Name);
        Assert.Equal("second asset", LoadUtilT<TextAsset>.LoadT("res/prefab/ui/panel", "notes")!.Text);
        // Two loads of different assets from one bundle make a count of two, as neither is
        // released.
        Assert.Equal(2, f.Count("res/prefab/ui/panel"));

        using var log = new LogCapture();
        Assert.Null(LoadUtil.LoadText("res/text/none"));
        Assert.True(log.Has("加载 bundle 不存在  path = res/text/none", LogLevel.Error));
        Assert.Null(LoadUtil.LoadText("res/prefab/ui/panel")); // the first asset is a template
        Assert.True(log.Has("bundle 加载类型 TextAsset 为null  path = res/prefab/ui/panel", LogLevel.Error));
    }

    [Fact]
    public void Review_mode_loads_the_review_variant_only_of_listed_bundles()
    {
        GameConst.isAuditUseAssetsX = true;
        // The first line is a header, so the panel is the one listed bundle and the atlas loaded
        // below keeps its "res" path.
        ResAudit.Instance.InitBundle("header\nres/prefab/ui/panel\n");
        Assert.Equal("ReviewPanel", LoadUtil.LoadGameObject("res/prefab/ui/panel")!.Name);
        Assert.Equal("ok", LoadUtilT<Sprite>.LoadT("res/image/atlas/icons", "ok")!.Name);
        // The keys stand in load order: the texture bundle comes before the atlas because a
        // dependency is loaded ahead of the bundle that needs it.
        Assert.Equal(new[] { "x_res/prefab/ui/panel", "res/image/tex/icons", "res/image/atlas/icons" }, f.Manager.bundleInfo_dict.Keys);
    }

    [Fact]
    public void Review_lists_skip_the_header_and_empty_lines_and_compare_as_stored()
    {
        var audit = ResAudit.Instance;
        audit.InitBundle("header only");
        Assert.Empty(audit.BundleList);
        audit.InitBundle("header\nres/a\n\nRes/B\n");
        // "RES/A" finds the entry "res/a", but the entry "Res/B" is not found even by its own
        // spelling: case is evened out in the path asked for, not in the stored list. Entries must
        // therefore be lower case to match.
        Assert.True(audit.IsHaveBundle("RES/A"));
        Assert.False(audit.IsHaveBundle("Res/B"));
        Assert.Equal("x_res/a", audit.GetPath("res/a"));
        audit.InitAltas("header\nicons;ok\nicons;cancel\n");
        Assert.True(audit.IsHaveAltasImage("icons", "cancel"));
        Assert.False(audit.IsHaveAltasImage("icons", "OK"));
        // An atlas line needs the ";" between atlas and sprite; without it the list is rejected
        // with an exception instead of being skipped.
        Assert.Throws<FormatException>(() => audit.InitAltas("header\nicons-ok"));
    }

    [Fact]
    public void An_inactive_image_gets_its_sprite_and_is_shown_and_review_sprites_come_first()
    {
        var image = new SceneObject("icon", new UINode()).AddComponent<UIImage>();
        // Hidden first, so that the check on ActiveSelf shows SetImaege itself turning the object
        // on.
        image.SceneObject.SetActive(false);
        ImageUtil.Instance.SetImaege(image.Node, "icons", "ok");
        Assert.True(image.SceneObject.ActiveSelf);
        Assert.Equal(new Rect(0, 0, 32, 32), image.Sprite!.Rect);

        GameConst.isAuditUseAssetsX = true;
        // The atlas list decides here, by atlas and sprite name; no bundle list is set. The
        // rectangle moves from x = 0 to x = 32, which proves the "x_res" atlas was read.
        ResAudit.Instance.InitAltas("header\nicons;ok");
        Assert.Equal(new Rect(32, 0, 32, 32), ImageUtil.Instance.GetSprite("icons", "ok")!.Rect);
    }

    [Fact]
    public void A_missing_sprite_or_widget_leaves_the_node_as_it_was()
    {
        GameConst.UseLog = true;
        var image = new SceneObject("icon", new UINode()).AddComponent<UIImage>();
        var plain = new SceneObject("plain");
        using var log = new LogCapture();

        // Three ways to fail, none of which throws: an unknown sprite logs both the failed lookup
        // and the failed setting, a node without an image component logs at Info, and a null node
        // logs an error.
        ImageUtil.Instance.SetImaege(image.Node, "icons", "missing");
        ImageUtil.Instance.SetImaege(plain.Node, "icons", "ok");
        ImageUtil.Instance.SetImaege(null, "icons", "ok");

        Assert.Null(image.Sprite);
        Assert.True(log.Has("不存在图片：missing   图集路径：icons", LogLevel.Error));
        Assert.True(log.Has("设置图集错误, 图片资源不存在  组件路径:icon  图片：missing   图集：icons", LogLevel.Info));
        Assert.True(log.Has("设置图集错误, Image 组件不存在  组件路径:plain  图片：ok   图集：icons", LogLevel.Info));
        Assert.True(log.Has("设置图集错误sprite, trans 不存在", LogLevel.Error));
    }

    [Fact]
    public void An_atlas_tag_names_its_bundle_and_requests_are_answered_once()
    {
        Assert.Equal("res/image/atlas/icons.res", SpriteAtlasRequester.getABNameFromTag(Tag));
        Assert.Equal("Assets/res/image/atlas/icons/" + Tag + ".spriteatlas", SpriteAtlasRequester.getPathFromTag(Tag));
        SpriteAtlasRequester.RegisterRequestAtlasCallback();
        // Clearing the flag lets the second registration past its guard. If that attached a second
        // handler, the two requests below would give four answers instead of two.
        SpriteAtlasRequester.s_isAtlasRequstedRegistered = false;
        SpriteAtlasRequester.RegisterRequestAtlasCallback();

        var answers = new List<SpriteAtlas?>();
        SpriteAtlases.Request(Tag, answers.Add);
        // An atlas that cannot be found is still answered, with null, so whoever asked is not left
        // waiting.
        SpriteAtlases.Request("Atlas%res#image#atlas#nothing", answers.Add);

        Assert.Equal(2, answers.Count);
        Assert.Equal("ok", answers[0]!.GetSprite("ok")!.Name);
        Assert.Null(answers[1]);
    }

    [Fact]
    public void Templates_name_bundle_assets_by_key_and_entry()
    {
        var assets = Templates.Assets!;
        // Key and entry are joined by a colon, and PathOf gives the same text back for the loaded
        // asset, so a reference survives a round trip.
        var sprite = (Sprite)assets.Load("res/image/atlas/icons:ok", typeof(Sprite))!;
        Assert.Equal("res/image/atlas/icons:ok", assets.PathOf(sprite));
        var texture = (Texture)assets.Load("res/image/tex/icons", typeof(Texture))!; // a bare key: the first asset
        Assert.Equal((64, 32), (texture.Width, texture.Height));
        using var log = new LogCapture();
        Assert.Null(assets.Load("res/image/atlas/icons:ok", typeof(Texture)));
        Assert.True(log.Has("bundle 加载类型 Texture 为null  path = res/image/atlas/icons:ok", LogLevel.Error));
    }

    [Fact]
    public void Audio_clips_and_skeleton_data_come_from_their_bundles()
    {
        // 8000 data bytes at two bytes a sample are 4000 samples, which at 8000 Hz last the 0.5
        // seconds expected below.
        var wav = WavFile.Make(8000);
        new BundleWriter().Add("bgm", BundleAssetType.AudioClip, wav).WriteFile(f.FileOf("res/audio/bgm", true));
        new BundleWriter().Add("hero", BundleAssetType.SkeletonData, """{"bones":[{"name":"root"}]}"""u8.ToArray())
            .WriteFile(f.FileOf("res/spine/hero", true));
        // Valid JSON but an array, not a skeleton object, so the bundle loads and the failure
        // arises in reading the data.
        new BundleWriter().Add("hero", BundleAssetType.SkeletonData, "[1,2]"u8.ToArray()).WriteFile(f.FileOf("res/spine/broken", true));
        // These bundles are not in the list the constructor gave to SetUseBin, so each is marked
        // as in use by itself.
        foreach (var key in new[] { "res/audio/bgm", "res/spine/hero", "res/spine/broken" }) f.Manager.SetUseIn(key, true);

        var clip = LoadUtil.LoadAudioClip("res/audio/bgm")!;
        Assert.Equal(("bgm", AudioFormat.Wav, 1, 8000, 0.5f), (clip.Name, clip.Format, clip.Channels, clip.Frequency, clip.Length));
        Assert.Equal(wav, clip.Bytes);
        Assert.Equal("root", LoadUtil.LoadSkeletonDataAsset("res/spine/hero")!.Data.Bones[0].Name);

        using var log = new LogCapture();
        Assert.Null(LoadUtil.LoadSkeletonDataAsset("res/spine/broken"));
        Assert.True(log.Has("skeleton data missing, path = res/spine/broken", LogLevel.Error));
    }

    [Fact]
    public void The_legacy_loader_paths_end_with_its_ending()
    {
        Assert.Equal("prefab/ui/bag.unity3d", BundlePathUtil.GetUIPath("bag"));
        Assert.Equal("image/atlas/icons.unity3d", BundlePathUtil.GetAltasPath("icons"));
    }
}
