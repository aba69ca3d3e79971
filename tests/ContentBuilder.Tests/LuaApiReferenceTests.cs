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

    [Theory]
    // a type's summary under its heading
    [InlineData("\nThe static UI helper API of the scripts: they hold a node and a relative path below it")]
    // a generic method, its summary's reference to a type shown by the type's name
    [InlineData("- `static void GetAllComponent<T>(Node? trans, List<T>? results)`: Depth-first over trans and its descendants in child order: each node's component T.\n")]
    [InlineData("(a part under a LayerCom, root's own included, keeps its own)")]
    // a property of an engine type, from the engine's own comments
    [InlineData("- `int Frequency { get; }`: Samples per second per channel.\n")]
    public void The_reference_carries_the_summaries_of_the_types_and_members(string expected)
    {
        Assert.Contains(expected, LuaApiReference.Write());
    }
}
