/*
 * Loads skeleton data through a bundle built in memory and checks that the sprite names in its
 * JSON resolve to sprite entries of the same bundle. Data that cannot be read, or that names an
 * absent sprite, must come back as null with an error in the log. Open builds the bundle for each
 * test and varies only the sprite name.
 */
namespace Engine.Tests.Skeletal;

public class SkeletonBundleTests
{
    /// <summary>
    /// The word SPRITE is replaced by Open, which lets one text serve both the valid and the
    /// failing case.
    /// </summary>
    const string Hero = """
    { "bones": [ { "name": "root" } ],
      "slots": [ { "name": "body", "bone": "root", "attachment": "body" } ],
      "skins": { "default": { "body": { "body": { "sprite": "SPRITE", "width": 4, "height": 4 } } } } }
    """;

    /// <summary>
    /// "body" matches the sprite entry and any other name leads nowhere. The "bad" entry is
    /// well-formed JSON, but an array where an object is needed.
    /// </summary>
    static Bundle Open(string sprite)
    {
        var png = new Engine.Desktop.RaylibImageCodec().EncodePng(new Texture(4, 4, new byte[64], "page"));
        return Bundle.Open(new BundleWriter()
            .Add("page.png", BundleAssetType.Texture, png)
            .Add("body", BundleAssetType.Sprite, BundleAssetJson.Sprite("page.png", new Rect(0, 0, 4, 4)))
            .Add("hero", BundleAssetType.SkeletonData, System.Text.Encoding.UTF8.GetBytes(Hero.Replace("SPRITE", sprite)))
            .Add("bad", BundleAssetType.SkeletonData, "[1,2]"u8.ToArray())
            .ToArray());
    }

    [Fact]
    public void Skeleton_data_from_a_bundle_binds_its_sprites_to_the_bundles_sprite_entries()
    {
        var bundle = Open("body");
        var asset = bundle.LoadAsset<SkeletonDataAsset>("hero")!;
        var skeleton = new Skeleton(asset.Data);
        // The same instance is required, not an equal one: the attachment shares the sprite that
        // the bundle hands out.
        Assert.Same(bundle.LoadAsset<Sprite>("body"), skeleton.FindSlot("body")!.Attachment!.Sprite);
        // Reading StateData twice must give one object, not a new one per access.
        Assert.Same(asset.StateData, asset.StateData);
    }

    [Fact]
    public void Skeleton_data_naming_a_missing_sprite_or_not_an_object_is_reported_by_its_bundle()
    {
        // Capturing has to begin before the loads, as the errors are logged during them.
        using var log = new Engine.Tests.LogCapture(LogLevel.Error);
        var bundle = Open("cloak");
        Assert.Null(bundle.LoadAsset<SkeletonDataAsset>("hero"));
        Assert.Null(bundle.LoadAsset<SkeletonDataAsset>("bad"));
        Assert.Contains(log.Lines, l => l.Contains("sprite \"cloak\" is not in the atlas", StringComparison.Ordinal));
    }
}
