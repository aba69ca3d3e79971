using KeraLua;

namespace ContentBuilder;

/// <summary>Compiles every script going into a pack, so a syntax error fails the build instead of the game's start.</summary>
static class ScriptCompiler
{
    /// <summary>The modules of a content subfolder ("lua", "table", ...), each compiled; a syntax error throws naming the file and line.</summary>
    public static List<Script> CompiledModules(string content, string folder, string prefix)
    {
        var modules = ContentSource.Modules(content, folder, prefix);
        using var lua = new Lua(openLibs: false);
        foreach (var script in modules)
        {
            // the chunk is named after its file, so the message reads "lua/a/b.lua:12: ..."
            if (lua.LoadBuffer(script.Source, "@" + script.File) != LuaStatus.OK)
                throw new InvalidDataException("script does not compile: " + lua.ToString(-1));
            lua.Pop(1);
        }
        return modules;
    }
}
