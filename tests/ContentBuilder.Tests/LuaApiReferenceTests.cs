/*
 * Keeps docs/lua-api.md in step with the bindings by writing the reference afresh into a temporary
 * folder and comparing the two texts.
 */
using Client;

namespace ContentBuilder.Tests;

public class LuaApiReferenceTests
{
    [Fact]
    public void The_committed_lua_api_reference_is_what_the_verb_writes_from_the_binding_configuration_now()
    {
        using var w = new Workspace();
        var stdout = new StringWriter();
        Assert.Equal(0, Cli.Run(["lua-api", w.Root + "/lua-api.md"], stdout, new StringWriter()));
        var written = File.ReadAllText(w.Root + "/lua-api.md");
        var committed = Path.GetFullPath(Path.Combine(Workspace.Sample, "../../docs/lua-api.md"));
        // Only the committed text has its line endings normalised, so a checkout with CRLF still
        // matches; the verb itself must write "\n".
        Assert.True(File.Exists(committed) && File.ReadAllText(committed).ReplaceLineEndings("\n") == written,
            $"docs/lua-api.md differs from the binding configuration; rewrite it from the repository root with: {LuaApiReference.Command}");
    }
}
