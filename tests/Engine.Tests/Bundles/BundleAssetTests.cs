/*
 * Checks how typed bundle entries become textures, sprites, atlases, materials and templates, and
 * how bad entries fail. Bundles are written and opened in memory, and entries refer to each other
 * by name, so loading a sprite pulls in its texture entry. The constructor sets a fake image codec
 * in the static Graphics.Images, which one test clears to check the path without a codec. Dispose
 * unloads the bundles left open, since they too are tracked statically.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine.Tests.Bundles;

public sealed class BundleAssetTests : IDisposable
{
    /// <summary>Stands in for the backend's PNG codec: "W,H" in text makes a blank texture of that size.</summary>
    sealed class SizeCodec : IImageCodec
    {
        /// <summary>
        /// The entry "64,32" gives a texture 64 wide and 32 high with no pixel data supplied, so
        /// tests need no real image.
        /// </summary>
        public Texture? Decode(ReadOnlySpan<byte> data, string name = "")
        {
            var wh = Encoding.ASCII.GetString(data).Split(',');
            return new Texture(int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture), null, name);
        }
        public byte[] EncodePng(Texture texture) => throw new NotSupportedException();
    }

    readonly HeadlessHost host = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so the codec is set again even after a test has
    /// cleared it.
    /// </summary>
    public BundleAssetTests() => Graphics.Images = new SizeCodec();

    public void Dispose()
    {
        // Bundles go first, together with the objects taken from them, while the host still
        // exists.
        Bundle.UnloadAllBundles(true);
        host.Dispose();
    }

    /// <summary>
    /// Both sprites, and the material, name "icons.png"; the sprites cover its left and right
    /// halves. "cancel" is written without pivot or border. The atlas lists its sprites by entry
    /// name.
    /// </summary>
    static Bundle AtlasBundle() => Bundle.Open(new BundleWriter()
        .Add("icons.png", BundleAssetType.Texture, "64,32"u8.ToArray())
        .Add("ok", BundleAssetType.Sprite, BundleAssetJson.Sprite("icons.png", new Rect(0, 0, 32, 32), new Vector2(0.5f, 0f), new SpriteBorder(2, 2, 2, 2)))
        .Add("cancel", BundleAssetType.Sprite, BundleAssetJson.Sprite("icons.png", new Rect(32, 0, 32, 32)))
        .Add("Atlas%res#image#atlas#icons", BundleAssetType.Atlas, BundleAssetJson.Atlas(new[] { "ok", "cancel" }))
        .Add("grey", BundleAssetType.Material, BundleAssetJson.Material(MaterialKind.Grey, "icons.png"))
        .Add("ui", BundleAssetType.Template, """{"format":1,"root":{"name":"Panel"}}"""u8.ToArray())
        .ToArray(), "icons");

    [Fact]
    public void Sprites_atlases_and_materials_share_the_texture_entry_they_name()
    {
        var b = AtlasBundle();
        using var log = new LogCapture();
        var ok = b.LoadAsset<Sprite>("ok")!;
        var atlas = b.LoadAsset<SpriteAtlas>("Atlas%res#image#atlas#icons")!;
        var grey = b.LoadAsset<Material>("grey")!;
        // Checked before the values, with the whole log as failure message, so a decoding error
        // shows its cause.
        Assert.True(log.Errors.Count == 0, log.All);

        Assert.Equal(new Rect(0, 0, 32, 32), ok.Rect);
        Assert.Equal(new Vector2(0.5f, 0f), ok.Pivot);
        Assert.Equal(2f, ok.Border.Left);
        Assert.Equal("ok", ok.Name);
        // Same instance, not just equal: the atlas must hand out the sprite already loaded by
        // name, and below the material must share that sprite's texture.
        Assert.Same(ok, atlas.GetSprite("ok"));
        Assert.Equal(new Rect(32, 0, 32, 32), atlas.GetSprite("cancel")!.Rect);
        Assert.Same(ok.Texture, grey.MainTexture);
        Assert.Equal(MaterialKind.Grey, grey.Kind);
        Assert.Equal("Panel", b.LoadAsset<ObjectTemplate>("ui")!.Name);
    }

    [Fact]
    public void Unloading_with_objects_disposes_the_textures_taken_from_the_bundle()
    {
        var b = AtlasBundle();
        // The texture was never requested directly, only through the sprite, yet unloading with
        // objects must dispose it.
        var texture = b.LoadAsset<Sprite>("ok")!.Texture;
        b.Unload(true);
        Assert.True(texture.IsDisposed);
    }

    /// <summary>
    /// Each case breaks one thing: a sprite naming itself as texture, a rectangle ending at 40 + 32
    /// = 72 in a 64 wide texture, a text where a number belongs, and a missing entry.
    /// </summary>
    [Theory]
    [InlineData("loop", """{"texture":"loop","rect":[0,0,1,1]}""", "refers back to itself")]
    [InlineData("outside", """{"texture":"icons.png","rect":[40,0,32,32]}""", "lies outside the 64x32 texture")]
    [InlineData("nan", """{"texture":"icons.png","rect":[0,0,"a",1]}""", "not a number")]
    [InlineData("gone", """{"texture":"nothing","rect":[0,0,1,1]}""", "entry 'nothing' it refers to is missing")]
    public void A_malformed_sprite_is_logged_and_gives_nothing(string name, string json, string message)
    {
        var b = Bundle.Open(new BundleWriter()
            .Add("icons.png", BundleAssetType.Texture, "64,32"u8.ToArray())
            .Add(name, BundleAssetType.Sprite, Encoding.UTF8.GetBytes(json))
            .ToArray(), "bad");
        // Capture starts once the bundle is open, so the message has to come from loading the
        // sprite.
        using var log = new LogCapture();
        Assert.Null(b.LoadAsset<Sprite>(name));
        Assert.Contains(message, log.All);
    }

    [Fact]
    public void Without_an_image_codec_a_png_gives_a_blank_texture_of_its_size_and_other_bytes_are_refused()
    {
        Graphics.Images = null;
        // 33 bytes are the 8-byte signature plus one IHDR chunk: length 4, type 4, data 13,
        // checksum 4. Only width at 16 and height at 20 are filled in, big-endian.
        var png = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 }.CopyTo(png, 0);
        "IHDR"u8.CopyTo(png.AsSpan(12));
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 40);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 24);
        var huge = (byte[])png.Clone();
        // A width of 2^30 with height 24 would need far more pixels than an int can count, so no
        // blank texture may be made for it.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 1 << 30);
        var b = Bundle.Open(new BundleWriter()
            .Add("a.png", BundleAssetType.Texture, png)
            .Add("huge.png", BundleAssetType.Texture, huge)
            .Add("b.jpg", BundleAssetType.Texture, new byte[] { 0xFF, 0xD8, 0xFF, 0 })
            .ToArray());

        var t = b.LoadAsset<Texture>("a.png")!;
        Assert.Equal((40, 24), (t.Width, t.Height));
        Assert.All(t.Pixels, p => Assert.Equal(0, p));
        using var log = new LogCapture();
        Assert.Null(b.LoadAsset<Texture>("huge.png"));
        Assert.Null(b.LoadAsset<Texture>("b.jpg"));
        // The oversized PNG and the JPEG bytes are both expected to report the missing codec, one
        // error each.
        Assert.Equal(2, log.Errors.Count(l => l.Contains("no image codec is set")));
    }
}
