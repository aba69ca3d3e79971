/*
 * Checks the warnings a build gives for Lua require calls whose constant name no script or
 * built-in module answers. Warnings builds a three-file content folder around one source text and
 * returns the lines written, which the theory compares with each case of Sources. The last test
 * goes through the command line instead, where warnings arrive on stderr and the exit code stays
 * 0.
 */
namespace ContentBuilder.Tests;

public class RequireCheckTests
{
    const string NotFound = "finds no script of the packs and no built-in module";

    /// <summary>The build's warnings for a content folder with Lib/mod, Table/hero and lua/A/a.lua holding source.</summary>
    static string[] Warnings(string source)
    {
        // The two fixed scripts are the targets the cases aim at: lua/Lib/mod.lua answers to
        // Lib.mod or Lib/mod, and table/hero.lua to Table.hero or Table/hero.
        using var w = new Workspace();
        w.Put("lua/Lib/mod.lua", "return {}\n");
        w.Put("table/hero.lua", "return {}\n");
        w.Put("lua/A/a.lua", source);
        var warnings = new StringWriter();
        PackagedBuild.Run(new BuildOptions(w.Content, w.Out) { Warnings = warnings });
        // Trimming drops a carriage return left by the platform's line ending, and a build without
        // warnings gives an empty array, which matches the [] of the answered cases.
        return warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>
    /// Each case pairs the text of lua/A/a.lua with the exact warnings in order. Lines count from 1
    /// and include those inside comments and strings: four line breaks before the require give
    /// a.lua:5. Names that are computed, joined with .. or written with an escape give no warning,
    /// nor does a require that is a field or method of a table.
    /// </summary>
    public static TheoryData<string, string[]> Sources() => new()
    {
        // nothing answers: file, line and name
        { "local x = require 'pl.nope'", [$"lua/A/a.lua:1: warning: require 'pl.nope' {NotFound}"] },
        { "\n\nlocal x = require(\"Lib.gone\")", [$"lua/A/a.lua:3: warning: require 'Lib.gone' {NotFound}"] },
        { "local a = require [[Lib/gone]]\nlocal b = require 'Lib/mod' .. require 'lpeg.x'",
            [$"lua/A/a.lua:1: warning: require 'Lib/gone' {NotFound}", $"lua/A/a.lua:2: warning: require 'lpeg.x' {NotFound}"] },
        // lines are counted through long comments and strings
        { "--[==[\n]]\n]==] local s = [[\n\n]] require 'Lib.gone'", [$"lua/A/a.lua:5: warning: require 'Lib.gone' {NotFound}"] },
        // a script of the packs in another letter case
        { "require 'lib.MOD'", ["lua/A/a.lua:1: warning: require 'lib.MOD' finds lua/Lib/mod.lua only in another letter case (require it as 'Lib.mod')"] },
        { "require 'table/Hero'", ["lua/A/a.lua:1: warning: require 'table/Hero' finds table/hero.lua only in another letter case (require it as 'Table/hero')"] },
        // answered: scripts and tables of the packs, the client's modules, the standard libraries
        { "require 'Lib.mod' require('Lib/mod') require 'Table.hero' require 'Table/hero'", [] },
        { "require 'rapidjson' require 'lpeg' require 'pb' require 'ffi'", [] },
        { "require 'debug' require 'string' require 'os' require '_G' require 'utf8'", [] },
        // no require of a constant name
        { "-- require 'gone'\n--[[ require 'gone' ]]\n--[=[\nrequire 'gone'\n]=]", [] },
        { "local s = \"require 'gone'\" local t = [[require 'gone']] local u = 'x\\'require \"gone\"'", [] },
        { "local t = {} t.require 'gone' t:require 'gone'", [] },
        { "local name = 'gone' require(name) require('Lib.' .. name) require 'g\\111ne'", [] },
        { "local required = 'gone' local y = 0x1p-4 + .5e+1 require 'Lib.gone'", [$"lua/A/a.lua:1: warning: require 'Lib.gone' {NotFound}"] },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void A_require_of_a_constant_name_that_finds_nothing_is_a_warning(string source, string[] expected)
    {
        Assert.Equal(expected, Warnings(source));
    }

    [Fact]
    public void The_sample_with_its_library_builds_without_warnings_and_a_bad_require_leaves_the_build_done()
    {
        using var w = new Workspace();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(0, Cli.Run(["build", "--content", Workspace.Sample, "--out", w.Out], stdout, stderr));
        Assert.Equal("", stderr.ToString());

        // This workspace holds only this script, so the pl modules that the sample brings along
        // are not found here.
        w.Put("lua/Main/main.lua", "local stringx = require 'pl.stringx'\nlocal text = require 'pl.text'\n");
        Assert.Equal(0, Cli.Run(["build", "--content", w.Content, "--out", w.Root + "/out2"], stdout, stderr));
        // The same stderr writer served both builds; it was empty after the first, so these two
        // lines come from the second alone.
        Assert.Equal($"lua/Main/main.lua:1: warning: require 'pl.stringx' {NotFound}\nlua/Main/main.lua:2: warning: require 'pl.text' {NotFound}\n",
            stderr.ToString().ReplaceLineEndings("\n"));
        // The script pack is still written, so a warning does not stop the build.
        Assert.True(File.Exists(Path.Combine(w.Root, "out2/res/lua.res")));
    }
}
