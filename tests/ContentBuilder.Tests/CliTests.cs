using System.Text;
using Client;

namespace ContentBuilder.Tests;

public class CliTests
{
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
        w.Put(file, "local t = {\n  a = 1,\n  b = = 2,\n}\n");
        var build = Run("build", "--content", w.Content, "--out", w.Out);
        Assert.Equal(1, build.Code);
        Assert.Contains(where, build.Err);
        Assert.False(File.Exists(Path.Combine(w.Out, "res/lua.res")), "a pack was written despite the error");
    }

    [Fact]
    public void Listing_a_file_that_is_not_a_pack_says_so()
    {
        using var w = new Workspace();
        w.Put("notes.txt", "these are not the packs you are looking for");
        var list = Run("list", w.Content + "/notes.txt");
        Assert.Equal(1, list.Code);
        Assert.Contains("notes.txt is not a script or table pack", list.Err);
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
        int scripts = Directory.GetFiles(Workspace.Sample + "/lua", "*.lua", SearchOption.AllDirectories).Length;
        Assert.Equal($"flag plain, {scripts} entries", lines[0]);
        Assert.Contains("main/main\t" + new FileInfo(Workspace.Sample + "/lua/Main/main.lua").Length, lines);

        Assert.Equal(0, Run("digest", w.Out + "/res", w.Root + "/list.txt", "--pattern", ".res").Code);
        Assert.Superset(new HashSet<string> { "lua", "table/en", "table/split_en", "version" }, new HashSet<string>(MD5Tool.ReadFile2Dict(w.Root + "/list.txt").Keys));
    }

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
}
