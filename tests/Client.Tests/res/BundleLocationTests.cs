/*
 * Checks where the bundle manager looks for files and what it does with bad names, flags or files.
 * A flag per key selects the packaged directory (true) or the writable one (false), and the
 * manifest needs such a flag too, so flags are set before LoadDep and LoadDep runs before bundles
 * with dependencies load. Refused keys and unreadable files give null or a missing entry with an
 * error in the log, while malformed flags and an unflagged manifest throw.
 */
using System.Text.Json.Nodes;
using Client.Tests.common;

namespace Client.Tests.res;

public sealed class BundleLocationTests : IDisposable
{
    readonly BundleFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// The property asks for the singleton on each use, so after clear() it yields the new manager
    /// and not the old one.
    /// </summary>
    BundleMananger M => f.Manager;

    [Fact]
    public void Packaged_and_downloaded_flags_choose_the_directory_of_each_bundle()
    {
        f.WriteManifest(new() { ["res/ui/main.res"] = new[] { "res/common.res" } });
        f.WriteBundle("res/ui/main", packaged: true);
        f.WriteBundle("res/common", packaged: false, text: "downloaded common");
        // The same bundle lies in both directories with different texts, so the text read at the
        // end proves which file was opened.
        f.WriteBundle("res/common", packaged: true, text: "stale packaged common");
        M.SetUseBin("""{"res/resinfo":true,"RES/UI/Main":true,"res/common":false}""");
        M.LoadDep();

        Assert.NotNull(M.LoadBundle("res/ui/main"));

        Assert.Equal(f.Packaged + "/", M.InPath);
        Assert.Equal(f.Writable + "/", M.OutPath);
        Assert.Equal(f.Packaged + "/res/ui/main.res", M.getAssetBundleInfo("res/ui/main")!.load_path);
        Assert.Equal(f.Writable + "/res/common.res", M.getAssetBundleInfo("res/common")!.load_path);
        Assert.Equal("downloaded common", M.bundle_dict["res/common"].LoadAsset<TextAsset>("res/common")!.Text);
    }

    [Fact]
    public void Flags_from_json_lower_case_their_keys_and_flags_from_the_version_file_do_not()
    {
        M.SetUseBin("""{"Res/Lua":false,"res/a":true}""");
        Assert.Equal(new[] { "res/lua", "res/a" }, M.info_dict.Keys);
        Assert.False(M.use_in_lua);
        Assert.False(M.IsUseIn("res/lua"));
        // A key without a flag counts as packaged here, yet LoadBundle refuses it: loading
        // requires that the key was flagged.
        Assert.True(M.IsUseIn("res/never-set"));
        using (var log = new LogCapture())
        {
            Assert.Null(M.LoadBundle("res/never-set"));
            Assert.True(log.Has("资源不存在:res/never-set", LogLevel.Error));
        }

        // A new manager is needed, or the flags of the first half would remain in the table.
        Single<BundleMananger>.clear();
        M.SetUseBinByJObject(JsonNode.Parse("""{"Res/Lua":{"bin":false},"res/b":{"size":3}}""")!.AsObject());
        Assert.Equal(new[] { "Res/Lua", "res/b" }, M.info_dict.Keys);
        // Res/Lua keeps its capitals and so does not set the flag of res/lua, which stays true. An
        // entry without bin, like res/b, counts as false.
        Assert.True(M.use_in_lua);
        Assert.False(M.IsUseIn("res/b"));
    }

    [Fact]
    public void A_non_boolean_flag_fails_the_call_and_keeps_the_flags_before_it()
    {
        // Entries are applied in order: res/a is stored, the number 1 stops the call, and res/c is
        // not reached. A caller must expect a partly applied set.
        Assert.ThrowsAny<InvalidCastException>(() => M.SetUseBin("""{"res/a":true,"res/b":1,"res/c":false}"""));
        Assert.Equal(new[] { "res/a" }, M.info_dict.Keys);
        // In this form each value must be an object holding bin, so the bare true of res/b fails.
        Assert.ThrowsAny<InvalidCastException>(() => M.SetUseBinByJObject(JsonNode.Parse("""{"res/a":{"bin":true},"res/b":true}""")!.AsObject()));
        Assert.Equal(new[] { "res/a" }, M.info_dict.Keys);
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("res/../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("c:/windows/win")]
    [InlineData("res\\..\\x")]
    [InlineData("")]
    public void Keys_that_leave_the_data_directory_are_refused(string key)
    {
        using var log = new LogCapture();
        // The key is refused twice, when it is flagged and when it is loaded, so neither path
        // depends on the other's check.
        M.SetUseIn(key, true);
        Assert.Empty(M.info_dict);
        Assert.Null(M.LoadBundle(key));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("bundle key refused", StringComparison.Ordinal));
    }

    [Fact]
    public void A_manifest_naming_an_escaping_or_unflagged_dependency_loads_and_retains_nothing()
    {
        // In both lists the valid common comes before the bad name. If dependencies were checked
        // and loaded one by one, common would already be retained when the bad one turned up.
        f.WriteManifest(new()
        {
            ["res/ui/evil.res"] = new[] { "res/common.res", "../../secret.res" },
            ["res/ui/gap.res"] = new[] { "res/common.res", "res/unflagged.res" },
        });
        // All the valid files exist, so nothing but the dependency names can cause the refusals.
        foreach (var key in new[] { "res/ui/evil", "res/ui/gap", "res/common" }) f.WriteBundle(key);
        M.SetUseBin("""{"res/resinfo":true,"res/ui/evil":true,"res/ui/gap":true,"res/common":true}""");
        M.LoadDep();
        using var log = new LogCapture();

        Assert.Null(M.LoadBundle("res/ui/evil"));
        Assert.Null(M.LoadBundle("res/ui/gap"));

        Assert.Empty(M.bundleInfo_dict);
        Assert.Empty(ModuleBundleCollector.moduleWithBundleMap);
        Assert.True(log.Has("bundle key refused, it leaves the data directory:../../secret", LogLevel.Error));
        Assert.True(log.Has("资源不存在:res/unflagged (dependency of res/ui/gap)", LogLevel.Error));
    }

    [Fact]
    public void A_missing_or_damaged_file_is_not_registered_and_the_rest_of_the_batch_loads()
    {
        f.WriteManifest(new() { ["res/ui/main.res"] = new[] { "res/missing.res", "res/broken.res" } });
        f.WriteBundle("res/ui/main");
        f.WriteBundle("res/broken");
        var broken = File.ReadAllBytes(f.FileOf("res/broken", true));
        // Dropping the last three bytes leaves a file that opens but is shorter than its contents
        // require.
        File.WriteAllBytes(f.FileOf("res/broken", true), broken[..^3]);
        M.SetUseBin("""{"res/resinfo":true,"res/ui/main":true,"res/missing":true,"res/broken":true}""");
        M.LoadDep();
        using var log = new LogCapture();

        var main = M.LoadBundle("res/ui/main");

        // A dependency that fails to load does not stop main: its handle is returned and it is the
        // one entry registered.
        Assert.NotNull(main);
        Assert.Equal(new[] { "res/ui/main" }, M.bundleInfo_dict.Keys);
        Assert.Equal(new[] { "res/ui/main" }, M.bundle_dict.Keys);
        Assert.True(log.Has("bundle is no exist, path:" + f.FileOf("res/missing", true), LogLevel.Error));
        Assert.True(log.Has("bundle is no exist, path:" + f.FileOf("res/broken", true), LogLevel.Error));
        // Both failures log the same general line, and the broken file adds its own reason.
        Assert.Contains(log.Lines, l => l.Message.Contains("res/broken.res: truncated"));
    }

    [Fact]
    public void A_flipped_bit_in_a_bundle_gives_a_digest_error_when_its_asset_is_read()
    {
        f.WriteBundle("res/common");
        var bytes = File.ReadAllBytes(f.FileOf("res/common", true));
        // One bit changes and the length stays the same, so the bundle still opens. The damage
        // shows when the asset is read and its digest compared, unlike a truncated file, which
        // fails on loading.
        bytes[^2] ^= 0x04;
        File.WriteAllBytes(f.FileOf("res/common", true), bytes);
        f.WriteManifest(new());
        M.SetUseBin("""{"res/resinfo":true,"res/common":true}""");
        M.LoadDep();
        using var log = new LogCapture();

        var common = M.LoadBundle("res/common")!;

        Assert.Null(common.LoadAsset<TextAsset>("res/common"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.EndsWith("asset 'res/common' damaged (digest mismatch)", StringComparison.Ordinal));
    }

    [Fact]
    public void The_manifest_is_read_through_the_path_mapper_and_the_file_envelope()
    {
        var manifest = new BundleWriter().AddManifest(new BundleManifest(new Dictionary<string, string[]>
        {
            ["res/ui/main.res"] = new[] { "res/common.res" },
        })).ToArray();
        Directory.CreateDirectory(f.Packaged + "/m");
        // The file lies under its mapped name and inside an encrypted envelope, so LoadDep must
        // both translate the path and unwrap the bytes.
        File.WriteAllBytes(f.Packaged + "/m/0a1b.res", FileUtils.WrapFileBytes(manifest, FileEnvelope.Xxtea));
        FileUtils._fileMap = new() { ["res/resinfo.res"] = "m/0a1b.res" };
        M.SetUseIn("res/resinfo", true);
        M.LoadDep();
        // The key is given without a suffix, though the manifest stores names with .res.
        Assert.Equal(new[] { "res/common.res" }, M.GetDependencies("res/ui/main"));

        // Clearing drops the manifest read above, so the null below comes from the damaged file.
        // The flags go with it and must be set again, while the file map is static in FileUtils
        // and stays.
        Single<BundleMananger>.clear();
        File.WriteAllBytes(f.Packaged + "/m/0a1b.res", FileUtils.WrapFileBytes(manifest, FileEnvelope.Xxtea)[..40]);
        M.SetUseIn("res/resinfo", true);
        using var log = new LogCapture();
        // The cut envelope is logged with its mapped path and does not throw.
        M.LoadDep();
        Assert.Null(M.manifest);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("m/0a1b.res"));
    }

    [Fact]
    public void The_manifest_location_must_be_flagged()
    {
        // No default applies here: unlike IsUseIn, LoadDep does not take a missing flag as true.
        Assert.Throws<KeyNotFoundException>(() => M.LoadDep());
    }

    [Fact]
    public void Movie_paths_follow_the_location_flag()
    {
        M.SetUseBin("""{"res/movie/intro":false}""");
        // The method adds res/ in front and .res behind. intro is flagged false and lies in the
        // writable directory; outro has no flag and falls back to the packaged one.
        Assert.Equal(f.Writable + "/res/movie/intro.res", M.GetMoviePath("movie/intro"));
        Assert.Equal(f.Packaged + "/res/movie/outro.res", M.GetMoviePath("movie/outro"));
        // A name that leaves the directory gives an empty path, which callers have to check for.
        Assert.Equal("", M.GetMoviePath("../../outside"));
    }

    [Fact]
    public void A_queued_batch_loads_in_one_activation_and_registers_only_what_loaded()
    {
        f.WriteBundle("res/a");
        // Queued entries carry their own path, so this batch needs neither flags nor a manifest.
        M.wait_prepare_loaded_list.Add(new BundleInfo { key = "res/a", load_path = f.FileOf("res/a", true) });
        M.wait_prepare_loaded_list.Add(new BundleInfo { key = "res/gone", load_path = f.FileOf("res/gone", true) });
        Assert.Equal(2, M.UpdateAsyncLoadList(7));

        var loader = new SceneObject("loader").AddComponent<AsyncLoadCom>();

        // The index also moves past the entry that failed, so it shows entries handled and not
        // bundles loaded.
        Assert.Equal(2, loader.cur_index);
        Assert.Equal(new[] { "res/a" }, M.bundleInfo_dict.Keys);
        Assert.Equal(1, f.Count("res/a"));
        // Once the loader is switched off the waiting list is empty, so the next batch does not
        // load these entries again.
        loader.SceneObject.SetActive(false);
        Assert.Empty(M.wait_prepare_loaded_list);
        Assert.Equal(0, M.UpdateAsyncLoadList(8));
    }
}
