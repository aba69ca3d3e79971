using KeraLua;

namespace ContentBuilder;

/// <summary>Compiles every script going into a pack, so a syntax error fails the build instead of the game's start.</summary>
static class ScriptCompiler
{
    /// <summary>The modules of a content subfolder ("lua", "table", ...), each compiled; a syntax error throws naming the file and line.</summary>
    public static List<KeyValuePair<string, byte[]>> CompiledModules(string content, string folder, string prefix)
    {
        var modules = ContentSource.Modules(Path.Combine(content, folder), prefix);
        using var lua = new Lua(openLibs: false);
        foreach (var (name, source) in modules)
        {
            // the chunk is named after its file, so the message reads "lua/a/b.lua:12: ..."
            var chunkName = "@" + folder + "/" + name[prefix.Length..] + ".lua";
            if (lua.LoadBuffer(source, chunkName) != LuaStatus.OK)
                throw new InvalidDataException("script does not compile: " + lua.ToString(-1));
            lua.Pop(1);
        }
        return modules;
    }
}
