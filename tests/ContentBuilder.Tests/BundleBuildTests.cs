/*
 * Builds bundles from small content folders and checks them through the client code that loads
 * them. A typical test fills a Workspace, runs PackagedBuild into its output folder, calls Open,
 * and then loads assets by their res/ paths; Open reads the flags and manifest from that output,
 * so the build has to come first. Tests of refused content call BundleBuild.Run directly and
 * compare the exception message. The client keeps its settings and loaders in statics, so the
 * constructor and Dispose reset them around every test, and tests that open bundles release them
 * in a finally block.
 */
using Client;
using Engine.Desktop;

namespace ContentBuilder.Tests;

/// <summary>Bundles built from content folders and read back by the client's bundle manager and legacy loader.</summary>
public sealed class BundleBuildTests : IDisposable
{
    /// <summary>
    /// One codec serves both sides: it encodes the test images, is handed to the build, and decodes
    /// for the client as Graphics.Images.
    /// </summary>
    static readonly RaylibImageCodec Codec = new();
    /// <summary>
    /// xUnit creates a new instance for every test, so this runs before each of them. The flag is
    /// set after the reset, which could otherwise put it back.
    /// </summary>
    public BundleBuildTests()
    {
        ClientState.Reset();
        GameConst.IsUseBundle = true;
    }

    public void Dispose() => ClientState.Reset();

    /// <summary>
    /// Without a reference the template is a bare named root; with one, the root carries a UIImage
    /// whose Sprite points at an asset. The reference has the form bundle:asset, so
    /// "res/image/atlas/icons:ok" is sprite ok of bundle res/image/atlas/icons. Both strings go
    /// into the JSON unescaped and must hold no quotes or backslashes.
    /// </summary>
    static string Template(string name, string? spriteRef = null) => spriteRef == null
        ? "{\"format\":1,\"root\":{\"name\":\"" + name + "\"}}"
        : "{\"format\":1,\"root\":{\"name\":\"" + name + "\",\"node\":{\"type\":\"Engine.UI.UINode\"},\"components\":[{\"type\":\"Engine.UI.UIImage\","
          + "\"fields\":{\"Sprite\":{\"$asset\":\"" + spriteRef + "\"}}}]}}";

    /// <summary>
    /// A single solid colour lets a test recognise an image by any one of its pixels.
    /// </summary>
    static void PutPng(Workspace w, string relative, int width, int height, Color c)
    {
        var full = Path.Combine(w.Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, Codec.EncodePng(Texture.Solid(width, height, c)));
    }

    /// <summary>A host over the build output, with the bundle manager's flags and manifest loaded as scripts would.</summary>
    static HeadlessHost Open(Workspace w, out BundleMananger bundles)
    {
        // The caller owns both results: it disposes the host and calls Destroy on the manager,
        // whose finally block runs before the host's disposal.
        var host = new HeadlessHost(w.Out, w.Root + "/data");
        ClientSetup.Install(host.Loop);
        Graphics.Images = Codec;
        FileUtils.Init();
        // Clearing first makes Instance create a new manager, so nothing loaded from an earlier
        // test's output is carried over.
        Single<BundleMananger>.clear();
        bundles = Single<BundleMananger>.Instance;
        bundles.SetUseBin(FileUtils.ReadText(bundles.InPath + BundleBuild.FLAGS_FILE));
        bundles.LoadDep();
        return host;
    }

    [Fact]
    public void Template_references_become_dependencies_that_the_bundle_manager_loads_first()
    {
        using var w = new Workspace();
        w.Put("bundles/ui/main/main.template.json", Template("Main", "res/image/atlas/icons:ok"));
        // A second asset in the same bundle: loading res/ui/main without an asset name must still
        // find the template.
        w.Put("bundles/ui/main/notes.txt", "second");
        PutPng(w, "bundles/image/atlas/icons/sprites/ok.png", 6, 4, new Color(1, 0, 0, 1));
        w.Put("bundles/text/hello/hello.txt", "Hello");
        // With hashed names, the loads below also show that the plain res/ paths still lead to the
        // right files.
        PackagedBuild.Run(new BuildOptions(w.Content, w.Out) { HashNames = true });

        using var host = Open(w, out var bundles);
        try
        {
            Assert.Equal(new[] { "res/image/atlas/icons.res" }, bundles.GetDependencies("res/ui/main"));
            Assert.Empty(bundles.GetDependencies("res/text/hello"));
            Assert.Equal("Hello", LoadUtil.LoadText("res/text/hello")!.Text);
            var main = Templates.Instantiate(LoadUtil.LoadGameObject("res/ui/main")!);
            var sprite = main.GetComponent<UIImage>()!.Sprite!;
            Assert.Equal(("ok", 6f, 4f), (sprite.Name, sprite.Rect.Width, sprite.Rect.Height));
            // The test did not load the atlas by name, so its presence here shows it came in as a
            // dependency of res/ui/main.
            Assert.Equal(new[] { "res/image/atlas/icons", "res/text/hello", "res/ui/main" }, bundles.bundleInfo_dict.Keys.Order(StringComparer.Ordinal));
        }
        finally { bundles.Destroy(); }
    }

    [Fact]
    public void The_sample_first_screen_comes_with_its_atlas_material_and_text()
    {
        using var w = new Workspace();
        PackagedBuild.Run(new BuildOptions(Workspace.Sample, w.Out));

        using var host = Open(w, out var bundles);
        try
        {
            Assert.Equal(new[] { "res/image/atlas/first_screen.res", "res/material/grey.res" }, bundles.GetDependencies("res/ui/first_screen"));
            var screen = Templates.Instantiate(LoadUtil.LoadGameObject("res/ui/first_screen")!);
            var images = screen.GetComponentsInChildren<UIImage>(true);
            // star appears twice because two images show the same sprite, and the comparison also
            // fixes the order in which the images are found.
            Assert.Equal(new[] { "panel", "emblem", "star", "star", "button" }, images.Select(i => i.Sprite?.Name));
            Assert.Equal(MaterialKind.Grey, images.Single(i => i.Name == "LockedStar").Material!.Kind);
            Assert.StartsWith("点亮星星", LoadUtil.LoadText("res/text/first_screen")!.Text);
        }
        finally { bundles.Destroy(); }
    }

    [Fact]
    public void A_dependency_cycle_is_refused_naming_the_bundles_on_it()
    {
        using var w = new Workspace();
        w.Put("bundles/ui/a/a.template.json", Template("A", "res/ui/b:B"));
        w.Put("bundles/ui/b/b.template.json", Template("B", "res/ui/c:C"));
        w.Put("bundles/ui/c/c.template.json", Template("C", "res/ui/a:A"));
        w.Put("bundles/ui/d/d.template.json", Template("D", "res/ui/d:D")); // its own entries are no dependency
        // The path starts at a, follows the references and repeats a to close the loop. d refers
        // only to itself and must neither count as a cycle nor show up in the message.
        var e = Assert.Throws<InvalidDataException>(() => BundleBuild.Run(w.Content, Codec));
        Assert.Equal("bundle dependency cycle: res/ui/a → res/ui/b → res/ui/c → res/ui/a", e.Message);

        var stderr = new StringWriter();
        // The same failure through the command line: the exception becomes exit code 1 with its
        // message on the error stream.
        Assert.Equal(1, Cli.Run(new[] { "build", "--content", w.Content, "--out", w.Out }, new StringWriter(), stderr));
        Assert.Contains("bundle dependency cycle", stderr.ToString());
    }

    [Fact]
    public void A_reference_to_a_bundle_the_content_lacks_fails_the_build()
    {
        using var w = new Workspace();
        w.Put("bundles/ui/a/a.template.json", Template("A", "res/image/atlas/missing:ok"));
        // The message gives the bundle holding the reference first, then the part before the
        // colon. The sprite name ok is left out, since the whole bundle is absent.
        var e = Assert.Throws<InvalidDataException>(() => BundleBuild.Run(w.Content, Codec));
        Assert.Equal("res/ui/a: a template names \"res/image/atlas/missing\", which no bundle of the content provides", e.Message);
    }

    /// <summary>
    /// null and [1] are valid JSON but not objects, while a lone brace does not parse at all.
    /// StartsWith leaves room for the parser's own words after "not JSON: ".
    /// </summary>
    [Theory]
    [InlineData("null", "res/ui/a/a.template.json: not an object template")]
    [InlineData("[1]", "res/ui/a/a.template.json: not an object template")]
    [InlineData("{", "res/ui/a/a.template.json: not JSON: ")]
    public void A_template_that_is_no_template_fails_the_build_with_its_file_named(string json, string message)
    {
        using var w = new Workspace();
        w.Put("bundles/ui/a/a.template.json", json);
        var e = Assert.Throws<InvalidDataException>(() => BundleBuild.Run(w.Content, Codec));
        Assert.StartsWith(message, e.Message);
    }

    /// <summary>
    /// The cases cover a bone's parent, a slot's setup attachment and an attachment's sprite. The
    /// atlas holds only sword, and the second case names sword as its attachment: being in the
    /// atlas does not help, because setup attachments are looked up in the skins.
    /// </summary>
    [Theory]
    [InlineData("""{ "bones": [ { "name": "root" }, { "name": "arm", "parent": "torso" } ] }""", "bone \"arm\": parent \"torso\" is not a bone")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "attachment": "sword" } ] }""", "slot \"s\": setup attachment \"sword\" is in no skin")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root" } ], "skins": { "default": { "s": { "a": { "sprite": "shield", "width": 1, "height": 1 } } } } }""", "attachment \"a\": sprite \"shield\" is not in the atlas")]
    public void A_broken_skeleton_fails_the_build_naming_what_its_reference_points_at(string json, string message)
    {
        using var w = new Workspace();
        w.Put("bundles/spine/hero/a/a.skel.json", json);
        PutPng(w, "bundles/spine/hero/a/sprites/sword.png", 2, 2, Color.White);
        var e = Assert.Throws<InvalidDataException>(() => BundleBuild.Run(w.Content, Codec));
        Assert.StartsWith("skeleton 'res/spine/hero/a/a.skel.json': ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_packed_atlas_is_found_by_its_tag_and_each_sprite_shows_its_own_pixels()
    {
        using var w = new Workspace();
        // All sizes and colours differ, so swapped rectangles or swapped pixels cannot pass
        // unnoticed.
        var colours = new Dictionary<string, (int W, int H, Color C)>
        {
            ["red"] = (10, 20, new Color(1, 0, 0, 1)),
            ["green"] = (30, 5, new Color(0, 1, 0, 1)),
            ["blue"] = (7, 7, new Color(0, 0, 1, 1)),
            ["wide"] = (60, 3, new Color(1, 1, 1, 1)),
        };
        foreach (var (name, (wd, ht, c)) in colours) PutPng(w, $"bundles/image/atlas/icons/sprites/{name}.png", wd, ht, c);
        PackagedBuild.Run(new BuildOptions(w.Content, w.Out));

        using var host = Open(w, out var bundles);
        try
        {
            var tag = BundleBuild.AtlasTag("res/image/atlas/icons");
            Assert.Equal("Atlas%res#image#atlas#icons", tag);
            SpriteAtlas? atlas = null;
            // The callback has to run before RequestAtlas returns, since the next line checks the
            // atlas without running the host's loop.
            SpriteAtlasRequester.RequestAtlas(tag, a => atlas = a);
            Assert.NotNull(atlas);
            Assert.Equal(colours.Keys.Order(StringComparer.Ordinal), atlas!.Sprites.Select(s => s.Name).Order(StringComparer.Ordinal));
            var rects = atlas.Sprites.Select(s => s.Rect).ToList();
            foreach (var s in atlas.Sprites)
            {
                var (wd, ht, c) = colours[s.Name];
                Assert.Equal((wd, ht), ((int)s.Rect.Width, (int)s.Rect.Height));
                // inside, and one pixel outside every edge: filtering at the edge sees the sprite's own colour
                foreach (var (x, y) in new[] { (0, 0), (wd - 1, ht - 1), (wd / 2, ht / 2), (-1, -1), (wd, ht), (-1, ht / 2), (wd / 2, ht) })
                    Assert.Equal(c, s.Texture.GetPixel((int)s.Rect.X + x, (int)s.Rect.Y + y));
                // Two rectangles overlap only if they do so on both axes. The comparisons are
                // strict: a sprite starting at X 10 beside one covering X 0 to 10 gives 10 < 10,
                // which is false, so touching is allowed. As all sizes differ, r != s.Rect drops
                // only the sprite's own rectangle.
                Assert.All(rects.Where(r => r != s.Rect), r => Assert.False(r.X < s.Rect.X + s.Rect.Width && s.Rect.X < r.X + r.Width && r.Y < s.Rect.Y + s.Rect.Height && s.Rect.Y < r.Y + r.Height));
            }
        }
        finally { bundles.Destroy(); }
    }

    [Fact]
    public void Sprites_of_rgb_and_palette_pngs_keep_their_pixels_in_the_atlas()
    {
        using var w = new Workspace();
        var corpus = Path.Combine(Workspace.Sample, "../../tests/corpus/images");
        string[] files = ["rgb8.png", "palette8.png", "palette4-alpha.png"];
        foreach (var file in files)
        {
            Directory.CreateDirectory(Path.Combine(w.Content, "bundles/image/atlas/kinds/sprites"));
            File.Copy(Path.Combine(corpus, file), Path.Combine(w.Content, "bundles/image/atlas/kinds/sprites", file));
        }
        PackagedBuild.Run(new BuildOptions(w.Content, w.Out));

        using var host = Open(w, out var bundles);
        try
        {
            SpriteAtlas? atlas = null;
            SpriteAtlasRequester.RequestAtlas(BundleBuild.AtlasTag("res/image/atlas/kinds"), a => atlas = a);
            Assert.NotNull(atlas);
            foreach (var file in files)
            {
                var s = atlas!.Sprites.Single(x => x.Name == Path.GetFileNameWithoutExtension(file));
                // The .rgba file beside each PNG holds the expected pixels as four bytes each, row
                // by row from y = 0.
                var reference = File.ReadAllBytes(Path.Combine(corpus, file + ".rgba"));
                int wd = (int)s.Rect.Width, ht = (int)s.Rect.Height;
                // Checked before the loops so that no index computed from the sprite's size can
                // run past the reference.
                Assert.Equal(reference.Length, wd * ht * 4);
                for (int y = 0; y < ht; y++)
                    for (int x = 0; x < wd; x++)
                    {
                        // For a sprite 8 wide, the pixel at x 3, y 2 starts at byte (2 × 8 + 3) ×
                        // 4 = 76.
                        int i = (y * wd + x) * 4;
                        Assert.Equal(Color.FromBytes(reference[i], reference[i + 1], reference[i + 2], reference[i + 3]), s.Texture.GetPixel((int)s.Rect.X + x, (int)s.Rect.Y + y));
                    }
            }
        }
        finally { bundles.Destroy(); }
    }

    [Fact]
    public void Review_variants_make_the_review_lists_that_the_review_set_reads()
    {
        using var w = new Workspace();
        // bundles_x mirrors the paths of bundles. The panel has a variant under another root name,
        // so the loaded object's name tells which was used; of the two icons only ok has a
        // variant, which gives the lists one image to contain and one to lack.
        w.Put("bundles/prefab/ui/panel/panel.template.json", Template("Panel"));
        w.Put("bundles_x/prefab/ui/panel/panel.template.json", Template("ReviewPanel"));
        PutPng(w, "bundles/image/atlas/icons/sprites/ok.png", 2, 2, new Color(1, 0, 0, 1));
        PutPng(w, "bundles/image/atlas/icons/sprites/cancel.png", 2, 2, new Color(1, 0, 0, 1));
        PutPng(w, "bundles_x/image/atlas/icons/sprites/ok.png", 2, 2, new Color(0, 0, 1, 1));
        PackagedBuild.Run(new BuildOptions(w.Content, w.Out));

        using var host = Open(w, out var bundles);
        try
        {
            var audit = new ResAudit();
            audit.InitBundle(FileUtils.ReadText(bundles.InPath + "x_res/audit.res"));
            audit.InitAltas(FileUtils.ReadText(bundles.InPath + "x_res/atlas_info.res"));
            Assert.Equal(new[] { "res/image/atlas/icons", "res/prefab/ui/panel" }, audit.BundleList);
            // Atlas images are asked for by the short name icons, whereas BundleList holds full
            // res/ paths.
            Assert.True(audit.IsHaveAltasImage("icons", "ok"));
            Assert.False(audit.IsHaveAltasImage("icons", "cancel"));
            // GetPath turns the normal path into that of the variant, so the loaded template is
            // ReviewPanel and not Panel.
            Assert.Equal("ReviewPanel", LoadUtil.LoadGameObject(audit.GetPath("res/prefab/ui/panel"))!.Name);
        }
        finally { bundles.Destroy(); }
    }

    [Fact]
    public void The_legacy_layout_and_its_manifest_serve_the_legacy_loader()
    {
        using var w = new Workspace();
        // References in the legacy layout name the bundle with its .unity3d ending, as the
        // manifest does.
        w.Put("legacy/prefab/ui/panel/Panel.template.json", Template("Panel", "image/atlas/icons.unity3d:ok"));
        PutPng(w, "legacy/image/atlas/icons/sprites/ok.png", 3, 3, new Color(0, 1, 0, 1));
        w.Put("legacy/text/words/hello.txt", "Hello");
        var written = PackagedBuild.Run(new BuildOptions(w.Content, w.Out));
        Assert.Contains(BundleBuild.LEGACY_MANIFEST, written.Keys);

        using var host = new HeadlessHost(w.Out, w.Root + "/data");
        ClientSetup.Install(host.Loop);
        Graphics.Images = Codec;
        // The root is set, and the old loader and list are dropped, before Init, so that the
        // manifest read there comes from this build.
        BundlePathUtil.bundle_root = w.Out + "/bundle/";
        Single<Resource.ResLoader>.clear();
        ResManager.list.Clear();
        try
        {
            ResManager.Init();
            Assert.Equal(new[] { "image/atlas/icons.unity3d" }, Single<Resource.ResLoader>.Instance.manifest!.GetDirectDependencies("prefab/ui/panel.unity3d"));
            var panel = ResManager.GetGameObject("prefab/ui/panel.unity3d", "Panel", null)!;
            // Loading the panel takes one reference on the atlas bundle. The count is read before
            // GetSprite asks for that atlas directly.
            Assert.Equal(1, Single<Resource.ResLoader>.Instance.resbundle_dict["image/atlas/icons.unity3d"].ref_count);
            Assert.Equal(new Color(0, 1, 0, 1), ResManager.GetSprite("ok", "icons")!.Texture.GetPixel(1, 1));
            Assert.Equal("Hello", ResManager.GetText("hello", "text/words.unity3d"));
            Assert.NotNull(panel);
        }
        finally
        {
            // The list and the loaded bundles outlive this test unless they are dropped here, even
            // when an assertion fails.
            ResManager.list.Clear();
            Bundle.UnloadAllBundles(true);
        }
    }
}
