/*
 * Reads assets straight from folders with bundles switched off, and checks that no path can reach
 * outside the content folder. Each test works on its own temporary copy of the sample content, so
 * it can edit files and add review variants without touching the source tree. The constructor
 * copies the files, removes the image codec and points the loader at the copy; Dispose restores
 * the codec and deletes the folder. "res/" paths map to the "bundles" folder and "x_res/" paths to
 * "bundles_x".
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using Client.Tests.common;

namespace Client.Tests.res;

/// <summary>Bundles off: assets read straight from a temporary copy of the sample content's bundle folders.</summary>
public sealed class LooseFileTests : IDisposable
{
    const string AtlasTag = "Atlas%res#image#atlas#first_screen";
    readonly BundleFixture f = new();
    /// <summary>
    /// The random part of the name keeps runs at the same time out of each other's files.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "loose-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the codec that was set
    /// before the constructor replaces it with null.
    /// </summary>
    readonly IImageCodec? codec = Graphics.Images;

    string Content => root + "/content";

    public LooseFileTests()
    {
        // The sample is found from the path of this source file as the compiler saw it, three
        // folders up and then down into content/sample, so the source tree must be present where
        // the tests run.
        var sample = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(SourceFile())!, "../../../content/sample"));
        foreach (var file in Directory.EnumerateFiles(Path.Combine(sample, "bundles"), "*", SearchOption.AllDirectories))
            Write("bundles/" + Path.GetRelativePath(Path.Combine(sample, "bundles"), file).Replace('\\', '/'), File.ReadAllBytes(file));
        // what a game brings beside the sample's own: a sound, a plain skeleton, and a folder outside the content
        Write("bundles/audio/click/click.wav", WavFile.Make(800));
        Write("bundles/spine/plain/plain.skel.json", """{"bones":[{"name":"root"}]}"""u8.ToArray());
        Directory.CreateDirectory(root + "/outside");
        // The target of the climbing paths really exists. Without it a null result could just mean
        // that the file was not found.
        File.WriteAllText(root + "/outside/secret.txt", "not for the game");
        Graphics.Images = null; // textures come out blank, at the size their PNG header gives
        // Loads go to the folders only while this is off.
        GameConst.IsUseBundle = false;
        EditorPathUtil.Init(Content);
        ResAudit.clear();
    }

    public void Dispose()
    {
        Graphics.Images = codec;
        ResAudit.clear();
        f.Dispose();
        // A file still held open can block the delete; the folder is then left behind and the test
        // does not fail for it.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// The compiler fills in the path of the calling file, so this must be called without an
    /// argument.
    /// </summary>
    static string SourceFile([CallerFilePath] string path = "") => path;

    /// <summary>
    /// Creates missing folders and overwrites an existing file, which lets the tests both add and
    /// edit content.
    /// </summary>
    void Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    (int, int) PngSizeOf(string relative) => BundleAssetJson.PngSize(File.ReadAllBytes(Path.Combine(Content, relative)))!.Value;

    /// <summary>The start of a PNG file: enough for its size, and a blank texture without a codec.</summary>
    static byte[] Png(int w, int h)
    {
        // 33 bytes hold the 8-byte signature and one header chunk: 4 for the length, 4 for the
        // type, 13 of data and 4 for the checksum. Only the width at offset 16 and the height at
        // 20 are filled in; the rest of the data and the checksum stay zero.
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), (uint)h);
        return bytes;
    }

    static (int, int) SizeOf(Sprite s) => ((int)s.Rect.Width, (int)s.Rect.Height);

    [Fact]
    public void Templates_sprites_atlases_texts_materials_skeletons_and_audio_come_from_the_folders()
    {
        var template = LoadUtil.LoadGameObject("res/ui/first_screen")!;
        var panel = Templates.Instantiate(template);
        // The sprite was never loaded by the test: instantiating the template resolves its stored
        // reference through the same loose folders.
        var sprite = panel.GetComponent<UIImage>()!.Sprite!;
        Assert.Equal(("FirstScreenPanel", "panel"), (template.Name, sprite.Name));
        Assert.Equal(PngSizeOf("bundles/image/atlas/first_screen/sprites/panel.png"), SizeOf(sprite));
        Assert.Equal("res/image/atlas/first_screen:panel", Templates.Assets!.PathOf(sprite));
        Assert.Equal(MaterialKind.Grey, panel.Node.Find("LockedStar")!.Owner.GetComponent<UIImage>()!.Material!.Kind);

        Assert.Equal(File.ReadAllText(Content + "/bundles/text/first_screen/tip.txt"), LoadUtil.LoadText("res/text/first_screen")!.Text);
        Assert.Equal(MaterialKind.Grey, LoadUtil.LoadMaterial("res/material/grey")!.Kind);
        Assert.Equal(PngSizeOf("bundles/image/atlas/first_screen/sprites/star.png"), SizeOf(ImageUtil.Instance.GetSprite("first_screen", "star")!));
        Assert.Equal("emblem", LoadUtilT<Sprite>.LoadT("res/image/atlas/first_screen", "emblem")!.Name);
        Assert.Equal(WavFile.Make(800), LoadUtil.LoadAudioClip("res/audio/click")!.Bytes);
        Assert.Equal("root", LoadUtil.LoadSkeletonDataAsset("res/spine/plain")!.Data.Bones[0].Name);

        var answers = new List<SpriteAtlas?>();
        SpriteAtlases.Request(AtlasTag, answers.Add);
        // Sorted before comparing, so the test does not depend on the order in which the atlas
        // lists its sprites.
        Assert.Equal(new[] { "button", "emblem", "panel", "star" }, answers.Single()!.Sprites.Select(s => s.Name).Order());

        Assert.Empty(f.Manager.bundleInfo_dict); // nothing went through the bundle manager
    }

    [Fact]
    public void An_edited_file_shows_on_the_next_load_and_an_unchanged_folder_is_not_read_again()
    {
        var tip = LoadUtil.LoadText("res/text/first_screen")!;
        // The same object comes back while the folder is unchanged, which shows that the result is
        // cached.
        Assert.Same(tip, LoadUtil.LoadText("res/text/first_screen"));

        Write("bundles/text/first_screen/tip.txt", "an edited tip"u8.ToArray());
        // The sprite's size serves as its marker: after the edit the star must measure 7 by 5.
        Write("bundles/image/atlas/first_screen/sprites/star.png", Png(7, 5));
        Assert.Equal("an edited tip", LoadUtil.LoadText("res/text/first_screen")!.Text);
        Assert.Equal((7, 5), SizeOf(ImageUtil.Instance.GetSprite("first_screen", "star")!));
        Assert.NotEqual("an edited tip", tip.Text); // what was handed out before stays as it was
    }

    [Fact]
    public void Review_mode_takes_the_review_folder_where_it_holds_the_entry()
    {
        Write("bundles_x/text/first_screen/tip.txt", "the review tip"u8.ToArray());
        Write("bundles_x/image/atlas/first_screen/sprites/star.png", Png(9, 9));
        // Measured from the normal folder. The panel has no review file, so review mode must fall
        // back to this size.
        var panel = PngSizeOf("bundles/image/atlas/first_screen/sprites/panel.png");
        // The review files are already on disk here, yet they must stay unused until review mode
        // is switched on.
        Assert.NotEqual("the review tip", LoadUtil.LoadText("res/text/first_screen")!.Text);
        Assert.NotEqual((9, 9), SizeOf(ImageUtil.Instance.GetSprite("first_screen", "star")!));

        GameConst.isAuditUseAssetsX = true;
        Assert.Equal("the review tip", LoadUtil.LoadText("res/text/first_screen")!.Text);
        Assert.Equal((9, 9), SizeOf(ImageUtil.Instance.GetSprite("first_screen", "star")!));
        Assert.Equal(panel, SizeOf(ImageUtil.Instance.GetSprite("first_screen", "panel")!)); // no review variant of it
        Assert.Equal("FirstScreenPanel", LoadUtil.LoadGameObject("res/ui/first_screen")!.Name);
    }

    /// <summary>
    /// The cases cover climbing with "..", from both prefixes and with backslashes, rooted paths,
    /// and a path with no resource prefix. For example, "res/text/../../../outside/secret" starts
    /// in content/bundles/text, goes up three folders to the temporary root and would land on the
    /// secret file.
    /// </summary>
    [Theory]
    [InlineData("res/../../outside")]
    [InlineData("res/text/../../../outside/secret")]
    [InlineData("x_res/../../outside")]
    [InlineData("res/..\\..\\outside")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/outside")]
    [InlineData("outside/secret")]
    public void A_path_that_leaves_the_content_folder_is_refused(string path)
    {
        using var log = new LogCapture();
        Assert.Null(LoadUtil.LoadText(path));
        // The same text is also tried as an entry name inside a valid folder, since both parts end
        // up in the file path.
        Assert.Null(LoadUtilT<TextAsset>.LoadT("res/text", path));
        Assert.True(log.Has("loose path refused, it is no resource path inside the content folder: " + path, LogLevel.Error), string.Join("\n", log.Lines));
        Assert.True(log.Has("加载类型 TextAsset 为null  path = " + path, LogLevel.Error));
    }

    [Fact]
    public void A_sprite_name_or_atlas_that_climbs_out_is_refused_too()
    {
        using var log = new LogCapture();
        Assert.Null(ImageUtil.Instance.GetSprite("../../../outside", "secret"));
        Assert.Null(ImageUtil.Instance.GetSprite("first_screen", "../../../../outside/secret"));
        Assert.Null(Templates.Assets!.Load("res/../../outside:secret", typeof(TextAsset)));
        // Exactly one refusal per call, whether the climbing part is the atlas, the sprite or the
        // bundle key of an address.
        Assert.Equal(3, log.Lines.Count(l => l.Message.StartsWith("loose path refused", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_release_build_reads_nothing_loose()
    {
        // The constructor has already set a project folder, so it is emptied first; otherwise
        // HasProject could be true from that earlier call.
        EditorPathUtil.project = "";
        EditorPathUtil.LooseAllowed = false;
        using var log = new LogCapture();
        EditorPathUtil.Init(Content);

        Assert.False(EditorPathUtil.HasProject);
        Assert.True(log.Has("loose resources are read only in development builds; bundles stay on", LogLevel.Error));
        // The text file exists in the copy, so the null result comes from loose reading being off.
        Assert.Null(LoadUtil.LoadText("res/text/first_screen"));
        Assert.True(log.Has("加载类型 TextAsset 为null  path = res/text/first_screen", LogLevel.Error));
    }
}
