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

    /// <summary>Compiles the scripts the client assembly carries; a syntax error throws naming the file and line.</summary>
    public static void CheckClientScripts()
    {
        using var lua = new Lua(openLibs: false);
        foreach (var name in Client.ClientScripts.Names)
        {
            if (lua.LoadString(Client.ClientScripts.Read(name), "@src/Client/lua/" + name) != LuaStatus.OK)
                throw new InvalidDataException("a script of the client does not compile: " + lua.ToString(-1));
            lua.Pop(1);
        }
    }
}
