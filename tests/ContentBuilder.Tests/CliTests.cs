/*
 * Drives the builder's command line inside the test process and checks what a caller sees. Run
 * passes the arguments to Cli.Run with two string writers and hands back the exit code and both
 * texts. The codes seen here are 0 for success, 1 for work that failed and 2 for wrong usage.
 * Tests that need files take them from a Workspace, with sources in Content, build results in Out
 * and loose files under Root.
 */
using Client;

namespace ContentBuilder.Tests;

public class CliTests
{
    /// <summary>
    /// New writers for every call keep the output of one command out of the checks on the next.
    /// </summary>
    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Cli.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Theory]
    [InlineData("xxtea", FileEnvelope.Xxtea)]
    [InlineData("base64", FileEnvelope.Base64)]
    [InlineData("plain", FileEnvelope.Plain)]
    public void Envelope_verbs_wrap_and_unwrap_one_file(string name, FileEnvelope envelope)
    {
        using var w = new Workspace();
        w.Put("in.json", "{\"名\":\"值\"}");
        Assert.Equal(0, Run("envelope", "encode", w.Content + "/in.json", w.Root + "/wrapped", "--envelope", name).Code);
        var wrapped = File.ReadAllBytes(w.Root + "/wrapped");
        // The envelope is recognised from the wrapped bytes themselves. That is also why decode
        // below is given no --envelope option.
        Assert.Equal(envelope, FileUtils.EnvelopeOf(wrapped));
        Assert.Equal(0, Run("envelope", "decode", w.Root + "/wrapped", w.Root + "/back.json").Code);
        Assert.Equal("{\"名\":\"值\"}", File.ReadAllText(w.Root + "/back.json"));
    }

    [Theory]
    [InlineData("lua/UI/broken.lua", "lua/UI/broken.lua:3:")]
    [InlineData("table/hero.lua", "table/hero.lua:3:")]
    public void A_script_with_a_syntax_error_fails_the_build_naming_its_file_and_line(string file, string where)
    {
        using var w = new Workspace();
        w.Put("lua/main/main.lua", "return {}\n");
        // The doubled equals sign stands on the third line, hence the ":3:" in both expectations.
        // main.lua is valid, so the message can only come from this file.
        w.Put(file, "local t = {\n  a = 1,\n  b = = 2,\n}\n");
        var build = Run("build", "--content", w.Content, "--out", w.Out);
        Assert.Equal(1, build.Code);
        Assert.Contains(where, build.Err);
        Assert.False(File.Exists(Path.Combine(w.Out, "res/lua.res")), "a pack was written despite the error");
    }

    [Theory]
    [InlineData("these are not the packs you are looking for")]
    [InlineData("root:x:0:0:root:/root:/bin/bash\ndaemon:x:1:1:daemon:/usr/sbin:/usr/sbin/nologin\nbin:x:2:2:bin:/bin:/usr/sbin/nologin\nsys:x:3:3:sys:/dev:/usr/sbin/nologin\nsync:x:4:65534:sync:/bin:/bin/sync\n")]
    public void Listing_a_file_that_is_not_a_pack_says_so_without_echoing_its_bytes(string text)
    {
        using var w = new Workspace();
        w.Put("notes.txt", text);
        var list = Run("list", w.Content + "/notes.txt");
        Assert.Equal(1, list.Code);
        Assert.Contains("notes.txt is not a script or table pack", list.Err);
        // "nologin" occurs only in the second input and "looking" only in the first, so one of
        // these two checks is the effective one in each case.
        Assert.DoesNotContain("nologin", list.Err);
        Assert.DoesNotContain("looking", list.Err);
    }

    [Fact]
    public void Build_list_and_digest_verbs_work_on_the_sample()
    {
        using var w = new Workspace();
        var build = Run("build", "--content", Workspace.Sample, "--out", w.Out, "--language", "en", "--plain-scripts", "--list");
        Assert.Equal(0, build.Code);
        Assert.Contains("res/table/en.res", build.Out);

        var list = Run("list", w.Out + "/res/lua.res");
        Assert.Equal(0, list.Code);
        var lines = list.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Counted from the sample folder, so adding a script to the sample does not break the
        // test.
        int scripts = Directory.GetFiles(Workspace.Sample + "/lua", "*.lua", SearchOption.AllDirectories).Length;
        Assert.Equal($"flag plain, {scripts} entries", lines[0]);
        // An entry is listed under its lower-case name without .lua, then a tab and its size. With
        // --plain-scripts that size equals the length of the source file.
        Assert.Contains("main/main\t" + new FileInfo(Workspace.Sample + "/lua/Main/main.lua").Length, lines);

        Assert.Equal(0, Run("digest", w.Out + "/res", w.Root + "/list.txt", "--pattern", ".res").Code);
        // Superset takes the required names first, so the digest may list more than these. The
        // names come without their .res ending.
        Assert.Superset(new HashSet<string> { "lua", "table/en", "table/split_en", "version" }, new HashSet<string>(MD5Tool.ReadFile2Dict(w.Root + "/list.txt").Keys));
    }

    /// <summary>
    /// The cases with 2 are wrong in the arguments alone: a missing --out, an unknown option, a
    /// missing output path, an unknown envelope, an unknown verb. Those with 1 are well formed but
    /// name a path that does not exist.
    /// </summary>
    [Theory]
    [InlineData(2, "build", "--content", "x")]
    [InlineData(2, "build", "--content", "x", "--out", "y", "--colour", "red")]
    [InlineData(2, "envelope", "encode", "only-one")]
    [InlineData(2, "envelope", "encode", "a", "b", "--envelope", "rot13")]
    [InlineData(2, "frobnicate")]
    [InlineData(1, "list", "/no/such/pack.res")]
    [InlineData(1, "build", "--content", "/no/such/content", "--out", "/tmp/unused")]
    public void Wrong_usage_and_failures_give_their_exit_codes_and_a_message(int code, params string[] args)
    {
        var result = Run(args);
        Assert.Equal(code, result.Code);
        Assert.StartsWith("error: ", result.Err);
    }

    [Fact]
    public void A_file_name_the_mapping_file_cannot_hold_fails_the_build_with_a_message()
    {
        using var w = new Workspace();
        // The arguments are right and the content is at fault, so the exit code is 1 and not 2.
        w.Put("publisher/a;b.txt", "x");
        var result = Run("build", "--content", w.Content, "--out", w.Out);
        Assert.Equal(1, result.Code);
        Assert.StartsWith("error: mapped paths must not hold ';'", result.Err);
    }

    [Fact]
    public void Help_names_every_verb()
    {
        var help = Run("--help");
        Assert.Equal(0, help.Code);
        foreach (var verb in new[] { "build", "envelope encode", "envelope decode", "list", "digest" }) Assert.Contains("ContentBuilder " + verb, help.Out);
    }

    [Fact]
    public void Without_a_key_a_development_build_signs_with_the_development_key_and_says_so()
    {
        using var w = new Workspace();
        w.Put("version.txt", "resversion 2");
        // The variable belongs to the whole process, so its value is kept and put back in the
        // finally block. Setting it to null removes it, which forces the fallback to the
        // development key.
        var saved = Environment.GetEnvironmentVariable(UpdateSigner.KEY_VARIABLE);
        Environment.SetEnvironmentVariable(UpdateSigner.KEY_VARIABLE, null);
        try
        {
            var sign = Run("sign", w.Content + "/version.txt");
            Assert.Equal(0, sign.Code);
            Assert.Contains("signing with the development key of the build settings", sign.Out);
            // The signature is base64 text in a file beside the signed one, and the client's own
            // check must accept it for the same bytes.
            var signature = Convert.FromBase64String(File.ReadAllText(w.Content + "/version.txt" + UpdateSigner.SIGNATURE_END));
            Assert.True(GameLogic.IsSignedForThisBuild(File.ReadAllBytes(w.Content + "/version.txt"), signature));
        }
        finally { Environment.SetEnvironmentVariable(UpdateSigner.KEY_VARIABLE, saved); }
    }

    [Theory]
    [InlineData("--overlay")]
    [InlineData("--content")]
    public void An_update_set_of_a_missing_folder_names_the_folder(string missing)
    {
        using var w = new Workspace();
        w.Put("lua/main/main.lua", "return {}\n");
        // The overlay folder really exists, so in either case the replaced path is the only
        // missing one.
        Directory.CreateDirectory(w.Root + "/overlay");
        var args = new Dictionary<string, string> { ["--content"] = w.Content, ["--overlay"] = w.Root + "/overlay", ["--out"] = w.Out };
        args[missing] = "/no/such/folder";
        var result = Run(["update-set", .. args.SelectMany(a => new[] { a.Key, a.Value })]);
        Assert.Equal(1, result.Code);
        Assert.Equal("error: folder not found: /no/such/folder", result.Err.Trim());
    }

    [Fact]
    public void A_new_game_builds_and_goes_only_into_a_new_or_empty_folder()
    {
        using var w = new Workspace();
        var made = Run("new", w.Content);
        Assert.Equal(0, made.Code);
        Assert.Contains("lua/Main/main.lua", made.Out);
        Assert.Equal(0, Run("build", "--content", w.Content, "--out", w.Out).Code);
        var scripts = ScriptPack.Read(w.Unwrapped("res/lua.res")).Entries.Select(e => e.Key);
        // The untouched new game must build, and its pack lists Main/main.lua in lower case.
        Assert.Equal(["fixcsharp/fixcsharp", "main/main", "ui/hello_screen"], scripts.Order(StringComparer.Ordinal));

        // The folder now holds the first game, so the same command is refused. A path inside that
        // game, server.json, is refused as a target too.
        var again = Run("new", w.Content);
        Assert.Equal(1, again.Code);
        Assert.Contains("is not empty", again.Err);
        Assert.Equal(1, Run("new", w.Content + "/server.json").Code);
    }
}
