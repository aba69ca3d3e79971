
/*
 * Checks the bundle file format from writing to unloading, with most of the weight on damaged
 * input: cut files, flipped bits, forged tables and false sizes must end in a refusal or a logged
 * error, never in wrong content. Inputs come from BundleWriter or BundleTestKit.Sample and are
 * then altered byte by byte. Bundle.Open throws on a bad bundle, while the LoadFrom methods log
 * and return null, so the tests use whichever shows the failure they need. Loaded bundles,
 * decoders and the size limit are static state, which each test has to leave as it found it.
 */
namespace Engine.Tests.Bundles;

public sealed class BundleFormatTests : IDisposable
{
    readonly HeadlessHost host = new();
    /// <summary>
    /// A folder of its own for each test, as xUnit makes a new instance of the class for every
    /// case.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "bundles-" + Guid.NewGuid().ToString("N"));

    public BundleFormatTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// Bundles are unloaded first because the list of loaded ones is static: one left behind would
    /// break the tests that expect it to be empty.
    /// </summary>
    public void Dispose()
    {
        Bundle.UnloadAllBundles(true);
        host.Dispose();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Written_assets_come_back_in_stored_order_and_decoded_by_type()
    {
        var path = Path.Combine(dir, "a.res");
        // The names are added out of alphabetical order, so a reader or writer that sorted them
        // would be noticed.
        new BundleWriter()
            .AddText("zeta", "last name first")
            .AddText("alpha", "中文 text", compress: true)
            .Add("raw", BundleAssetType.Bytes, new byte[] { 1, 2, 3 })
            .WriteFile(path);
        Assert.False(File.Exists(path + ".tmp"));

        var b = Bundle.LoadFromFile(path)!;
        Assert.Equal(new[] { "zeta", "alpha", "raw" }, b.GetAllAssetNames());
        Assert.Equal("中文 text", b.LoadAsset<TextAsset>("alpha")!.Text);
        Assert.Equal(new byte[] { 1, 2, 3 }, b.LoadAsset<byte[]>("raw"));
        // A second load gives the same object, so callers share one decoded asset.
        Assert.Same(b.LoadAsset("zeta"), b.LoadAsset("zeta"));
        Assert.Null(b.LoadAsset("missing"));
        Assert.Contains(b, Bundle.AllLoaded);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(BundleFormat.HeaderLength - 1)]
    [InlineData(BundleFormat.HeaderLength + 5)]
    [InlineData(-40)]
    [InlineData(-1)]
    public void A_truncated_file_is_refused_with_a_clear_error(int cut)
    {
        var full = BundleTestKit.Sample();
        // Zero or more is the length to keep; a negative cut is the number of bytes taken off the
        // end. The cases cover an empty file, a header one byte short, a cut inside the table and
        // two cuts in the data.
        int length = cut >= 0 ? cut : full.Length + cut;
        var path = Path.Combine(dir, "cut.res");
        File.WriteAllBytes(path, full[..length]);
        using var log = new LogCapture();

        Assert.Null(Bundle.LoadFromFile(path));
        Assert.Contains("truncated", log.All);
        Assert.Contains("cut.res", log.All);
        Assert.Empty(Bundle.AllLoaded);
    }

    [Fact]
    public void Every_single_bit_flip_is_refused_or_caught_by_a_digest_and_never_gives_wrong_content()
    {
        var good = BundleTestKit.Sample();
        var original = Bundle.Open(good);
        var expected = original.GetAllAssetNames().ToDictionary(n => n, n => original.ReadBytes(n)!);
        original.Unload(true);

        for (int i = 0; i < good.Length; i++)
        {
            var bad = (byte[])good.Clone();
            // One bit in each byte, moving along with the index: byte 10 gets bit 2, mask 4.
            bad[i] ^= (byte)(1 << (i % 8));
            Bundle b;
            try { b = Bundle.Open(bad); }
            catch (BundleFormatException) { continue; }
            using var log = new LogCapture();
            int refused = 0;
            foreach (var (name, bytes) in expected)
            {
                var read = b.ReadBytes(name);
                if (read == null) refused++;
                else Assert.Equal(bytes, read);
            }
            // Open has checked the header and the table, so a flip that gets this far lies in the
            // data of one asset. That asset alone must be refused, and the others must read back
            // unchanged.
            Assert.Equal(1, refused);
            Assert.Contains("digest mismatch", log.All);
            b.Unload(true);
        }
    }

    [Fact]
    public void Forged_tables_with_a_valid_digest_are_refused_cleanly_or_read_within_bounds()
    {
        var good = BundleTestKit.Sample();
        // The table length is stored at offset 12 and the table follows the header, so this is the
        // first byte after the table.
        int tableEnd = BundleFormat.HeaderLength + (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(good.AsSpan(12));
        // A fixed seed makes the 2000 rounds the same on every run, so a failure can be repeated.
        var random = new Random(20261223);
        using var log = new LogCapture();
        for (int round = 0; round < 2000; round++)
        {
            var bad = (byte[])good.Clone();
            for (int n = random.Next(1, 6); n > 0; n--)
                bad[random.Next(8, tableEnd)] = (byte)random.Next(256); // count, table length and table bytes
            // Without a fresh digest nearly every round would stop at the digest check and the
            // table parser would not be reached. Any exception other than BundleFormatException
            // fails the test.
            BundleTestKit.Resign(bad);
            Bundle b;
            try { b = Bundle.Open(bad, "forged"); }
            catch (BundleFormatException) { continue; }
            foreach (var name in b.GetAllAssetNames()) b.ReadBytes(name); // damage is logged, never thrown
            b.Unload(true);
        }
    }

    /// <summary>
    /// The second offset is inside the first entry's name, after its two length bytes: the e of
    /// "readme" becomes a u. That is still a valid name, so only the digest can tell.
    /// </summary>
    [Theory]
    [InlineData(0, "bad magic")]
    [InlineData(BundleFormat.HeaderLength + 3, "entry table damaged (digest mismatch)")]
    public void A_flipped_header_or_table_byte_names_the_damage(int offset, string message)
    {
        var bad = BundleTestKit.Sample();
        bad[offset] ^= 0x10;
        using var log = new LogCapture();
        Assert.Null(Bundle.LoadFromMemory(bad, "flipped"));
        Assert.Contains(message, log.All);
    }

    [Fact]
    public void A_flipped_data_byte_fails_only_that_asset_with_a_digest_error()
    {
        var bad = BundleTestKit.Sample();
        bad[^1] ^= 0x01; // last byte of "blob"
        // Open accepts the bundle because an asset's data is checked only when that asset is read.
        var b = Bundle.Open(bad, "flipped");
        using var log = new LogCapture();
        Assert.Null(b.LoadAsset("blob"));
        Assert.Equal("bundle flipped: asset 'blob' damaged (digest mismatch)", Assert.Single(log.Errors));
        Assert.Equal("hello bundle", b.LoadAsset<TextAsset>("readme")!.Text);
    }

    [Fact]
    public void Decompression_is_capped_by_the_declared_size_and_the_global_limit()
    {
        // 1048576 zero bytes, which compress to very little. The raw length in the table is then
        // forged to be too small, and after that one byte too large.
        var bomb = new BundleWriter().Add("bomb", BundleAssetType.Bytes, new byte[1 << 20], compress: true).ToArray();
        using var log = new LogCapture();

        var lying = Bundle.Open(BundleTestKit.WithFirstRawLength(bomb, 100), "lying");
        Assert.Null(lying.ReadBytes("bomb"));
        Assert.Contains("inflates past its declared 100 bytes", log.All);

        var shortOne = Bundle.Open(BundleTestKit.WithFirstRawLength(bomb, (1 << 20) + 1), "short");
        Assert.Null(shortOne.ReadBytes("bomb"));
        Assert.Contains("inflates to less than its declared", log.All);

        var limit = BundleFormat.MaxAssetBytes;
        // The limit is static, so it is put back in the finally. It is held against the declared
        // size in Open, before anything is inflated.
        BundleFormat.MaxAssetBytes = 1000;
        try
        {
            var e = Assert.Throws<BundleFormatException>(() => Bundle.Open(bomb));
            Assert.Contains("over the limit of 1000", e.Message);
        }
        finally { BundleFormat.MaxAssetBytes = limit; }
    }

    [Fact]
    public void Unload_with_objects_disposes_what_was_taken_and_without_leaves_it_usable()
    {
        // Register returns the decoder it replaces, which the finally puts back; otherwise later
        // tests would get Held objects for materials.
        var previous = BundleDecoders.Register(BundleAssetType.Material, a => new Held(a.Name));
        try
        {
            var bytes = new BundleWriter().Add("m", BundleAssetType.Material, new byte[] { 7 }).ToArray();

            var kept = Bundle.Open(bytes, "kept");
            var m1 = kept.LoadAsset<Held>("m")!;
            // Unload(false) hands the objects over to whoever took them: m1 stays undisposed,
            // though the bundle itself can load nothing more.
            kept.Unload(false);
            Assert.False(m1.Disposed);
            Assert.False(kept.IsLoaded);
            using (var log = new LogCapture())
            {
                Assert.Null(kept.LoadAsset("m"));
                Assert.Contains("after the bundle was unloaded", log.All);
            }

            var dropped = Bundle.Open(bytes, "dropped");
            var m2 = dropped.LoadAsset<Held>("m")!;
            Bundle.UnloadAllBundles(true);
            Assert.True(m2.Disposed);
            Assert.Empty(Bundle.AllLoaded);
        }
        finally { BundleDecoders.Register(BundleAssetType.Material, previous!); }
    }

    /// <summary>
    /// Stands for a decoded asset that owns resources, and shows whether the bundle disposed it.
    /// </summary>
    sealed class Held(string name) : IDisposable
    {
        public string Name { get; } = name;
        public bool Disposed { get; private set; }
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void A_decoder_failure_is_logged_and_gives_no_asset()
    {
        // The data is intact and is valid JSON, but an array instead of a manifest object. So the
        // digest passes and the failure comes from the decoder.
        var b = Bundle.Open(new BundleWriter().Add(BundleManifest.AssetName, BundleAssetType.Manifest, "[1]"u8.ToArray()).ToArray(), "bad-manifest");
        using var log = new LogCapture();
        Assert.Null(b.LoadAsset<BundleManifest>(BundleManifest.AssetName));
        Assert.Contains("Manifest asset 'manifest' could not be decoded", log.All);
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_and_completes_on_the_main_thread()
    {
        var path = Path.Combine(dir, "async.res");
        File.WriteAllBytes(path, BundleTestKit.Sample());
        var request = Bundle.LoadFromFileAsync(path);
        int completedOn = -1;
        request.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        // The table digest starts at offset 16 and is 32 bytes long, so 30 bytes end inside the
        // header. The failure must show up as an Error on a finished request, not as an exception.
        var bad = Bundle.LoadFromMemoryAsync(BundleTestKit.Sample()[..30], "short");

        var loader = new SceneObject("loader").AddComponent<Waiter>();
        loader.Go(request);
        // the loads run on the thread pool: frames until both came back, however long the machine takes
        Engine.Tests.Net.Frames.StepUntil(host, () => loader.Done && bad.IsDone);

        Assert.True(loader.Done);
        Assert.Equal(1f, request.Progress);
        // The load ran on another thread, but Completed has to be raised on the loop's main
        // thread, where handlers may touch scene objects.
        Assert.Equal(host.Loop.MainThread.MainThreadId, completedOn);
        Assert.Equal("hello bundle", loader.Text);
        Assert.Null(bad.Bundle);
        Assert.Contains("truncated", bad.Error);
    }

    /// <summary>
    /// Waits for a request the way game code does, by yielding it from a routine. Done is set last,
    /// so Text is final once Done is true; it stays null if the load failed.
    /// </summary>
    sealed class Waiter : Component
    {
        public bool Done;
        public string? Text;
        public void Go(BundleLoadRequest r) => StartRoutine(Run(r));
        System.Collections.IEnumerator Run(BundleLoadRequest r)
        {
            yield return r;
            Text = r.Bundle?.LoadAsset<TextAsset>("readme")?.Text;
            Done = true;
        }
    }
}
